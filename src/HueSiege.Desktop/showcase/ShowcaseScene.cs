/*
 * Builds a fixed scene on the engine's main scene, entirely within the constructor, and keeps
 * references to the parts so that callers can inspect or change them. World objects come first,
 * then the HUD, and BuildCanvas last, once the star icon its title names is registered. Two nested
 * components, EffectsDrawer and HudDrawer, add their shapes to the draw list whenever Draw is
 * called. The cube field, the towers and ColorAt share one grid of columns and rows, so a change
 * to the field's size or offset has to be carried through to the tower spots and territory
 * centers.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Desktop.Showcase;

/// <summary>
/// A small level-like scene that uses every kind of draw: a cube field of 1,200 instanced cubes in
/// four territory colors, lit towers, a charge ring sprite rasterized from SVG, a rope line, a
/// particle effect, a strip of UI quads and a canvas with a rich-text label (with an inline icon)
/// and a button. Built the same way for the window and for headless runs: the window smoke test,
/// the frame-loop benchmark and <c>--showcase</c> show it.
/// </summary>
internal sealed class ShowcaseScene
{
    public const int COLUMNS = 20;
    public const int ROWS = 60;
    public const int CUBES = COLUMNS * ROWS;

    public static readonly Color Neutral = new(0.86f, 0.86f, 0.84f);
    public static readonly Color Red = new(0.90f, 0.22f, 0.25f);
    public static readonly Color Blue = new(0.20f, 0.45f, 0.95f);
    public static readonly Color Yellow = new(0.98f, 0.80f, 0.18f);
    public static readonly Color Green = new(0.25f, 0.78f, 0.38f);
    public static readonly Color Marker = new(1f, 0f, 1f);
    public static readonly Color Facing = new(1f, 0.5f, 0f);
    public static readonly Color UiBar = new(0.10f, 0.11f, 0.14f, 1f);
    public static readonly Color UiIconTint = Color.White;
    public static readonly Color ButtonColor = new(0.55f, 0.30f, 0.85f);
    public static readonly Color Spark = new(1f, 0.62f, 0.15f);

    /// <summary>
    /// The ring's stroke runs from radius 22 to 30 in a box with a half-width of 32. On the
    /// 4.5-unit sprite below, its outer edge is therefore 30 / 32 * 2.25, about 2.1 units from the
    /// center.
    /// </summary>
    private const string RING_SVG = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <circle cx="32" cy="32" r="26" fill="none" stroke="#33e0ff" stroke-width="8"/>
        </svg>
        """;

    /// <summary>
    /// The path's id is the key by which the constructor recolors it, so the two must match. The
    /// raw string strips the common indentation, which leaves the XML declaration at the very start
    /// of the text, as XML requires.
    /// </summary>
    private const string STAR_SVG = """
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd">
        <svg xmlns="http://www.w3.org/2000/svg" width="48" height="48" viewBox="0 0 48 48">
          <path id="star" fill="#808080" d="M24 3 L30 18 L46 18 L33 28 L38 44 L24 34 L10 44 L15 28 L2 18 L18 18 Z"/>
        </svg>
        """;

    public ShowcaseScene(Engine engine)
    {
        Engine = engine;
        Scene scene = engine.MainScene;

        SceneObject cam = scene.CreateObject("Camera");
        cam.Position = new Vector3(0f, 17f, -12f);
        // The view direction is (0, -17, 28), which looks up the field and about 31 degrees
        // downward.
        cam.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 16f) - cam.Position, Vector3.UnitY);
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.Background = new Color(0.12f, 0.13f, 0.17f);

        Cube = MeshFactory.Cube();
        SceneObject field = scene.CreateObject("Field");
        // Centers the columns on x = 0: the offset is -9.5, so columns 0 to 19 lie at -9.5 to 9.5.
        // Rows start at z = 0.
        field.Position = new Vector3(-(COLUMNS - 1) * 0.5f, 0f, 0f);
        Field = field.AddComponent<InstancedBatch>();
        Field.Mesh = Cube;
        // FillField writes CUBES entries straight into the Records array, so the room for them
        // must exist before it runs.
        Field.EnsureCapacity(CUBES);
        Field.Count = CUBES;
        FillField(Field.Records);

        // Towers: a cylinder body, a cone roof and a glowing sphere, in their side's colors.
        Mesh cylinder = MeshFactory.Cylinder(10);
        Mesh cone = MeshFactory.Cone(10);
        Mesh sphere = MeshFactory.Sphere(1);
        AddTower(scene, "RedTower", TowerSpot(0), Red, cylinder, cone, sphere);
        AddTower(scene, "BlueTower", TowerSpot(1), Blue, cylinder, cone, sphere);

        // A marker for projection checks: emission alone makes it flat magenta whatever the light.
        SceneObject marker = scene.CreateObject("Marker");
        marker.Position = MarkerPosition;
        marker.LocalScale = new Vector3(0.6f);
        MeshRenderer markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.Mesh = Cube;
        markerRenderer.Material = new Material(Color.Black) { EmissionColor = Marker };

        // Two planes of the same glowing color, one turned to face away: culling must hide only that one.
        Mesh plane = MeshFactory.Plane();
        FacingPlane = AddPlane(scene, "FacingPlane", new Vector3(-6f, 3f, 20f), Quaternion.Identity, plane);
        AwayPlane = AddPlane(scene, "AwayPlane", new Vector3(6f, 3f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), plane);

        Ring = SvgRasterizer.FromText(RING_SVG, "ring.svg", 128, 128);
        SceneObject ringObject = scene.CreateObject("ChargeRing");
        ringObject.Position = TowerSpot(0) + new Vector3(0f, 0.55f, 0f);
        RingRenderer = ringObject.AddComponent<SpriteRenderer>();
        RingRenderer.Texture = Ring;
        RingRenderer.Size = new Vector2(4.5f, 4.5f);
        RingRenderer.Orientation = SpriteOrientation.Ground;
        // Shows 270 of 360 degrees, three quarters of the ring.
        RingRenderer.Material.SetFloat(SpriteRenderer.ARC_PROPERTY, 270f);

        SceneObject effects = scene.CreateObject("Effects");
        Effects = effects.AddComponent<EffectsDrawer>();
        Effects.RopeFrom = TowerSpot(1) + new Vector3(0f, 1f, 0f);
        Effects.RopeTo = TowerSpot(0) + new Vector3(0f, 1f, 0f);

        SceneObject sparks = scene.CreateObject("Sparks");
        sparks.Position = TowerSpot(1) + new Vector3(0f, 3.2f, 0f);
        // Turns the forward axis straight up. The up hint is Z because Y would be parallel to the
        // new forward and leave the roll undefined.
        sparks.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        Sparks = sparks.AddComponent<ParticleSystem>();
        Sparks.Looping = true;
        Sparks.Duration = 1f;
        Sparks.RateOverTime = 40f;
        Sparks.Bursts = new[] { new ParticleBurst(0f, 30) };
        Sparks.StartLifetime = new FloatRange(0.6f, 1.2f);
        Sparks.StartSpeed = new FloatRange(1.5f, 3f);
        Sparks.StartSize = new FloatRange(0.25f, 0.4f);
        Sparks.StartColor = Spark;
        Sparks.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        Sparks.Gravity = 2f;
        Sparks.ConeAngle = 35f;
        // The lifetime, speed and size above are ranges, so a fixed seed is given for the random
        // choices among them.
        Sparks.Seed = 7;

        // Drawn at twice the SVG's 48-unit size, with the gray fill of the path "star" replaced by
        // yellow before rasterizing.
        Star = SvgRasterizer.FromText(STAR_SVG, "star.svg", 96, 96, doc =>
            SvgRasterizer.ApplyFills(doc, new Dictionary<string, Color> { ["star"] = Yellow }));
        Swatch = Texture.Solid("swatch", 4, 4, Red);
        // Four texels in one row at four bytes each, so the array must hold 16 bytes.
        Atlas = new Texture("atlas", 4, 1, new byte[] { 230, 56, 64, 255, 230, 56, 64, 255, 51, 115, 242, 255, 51, 115, 242, 255 });
        SceneObject ui = scene.CreateObject("Hud");
        Hud = ui.AddComponent<HudDrawer>();
        Hud.Star = Star;
        Hud.Swatch = Swatch;
        Hud.Atlas = Atlas;

        // The title's sprite tag looks for this exact name.
        engine.Ui.Sprites.Register("star", Star);
        BuildCanvas(scene);
    }

    public ParticleSystem Sparks { get; }

    /// <summary>
    /// Set by BuildCanvas, which the constructor calls, so it is not null once construction is
    /// over. The same goes for Button.
    /// </summary>
    public Label Title { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public int ButtonClicks { get; private set; }

    /// <summary>Where the title label's rectangle sits on a 540 x 960 window (reference pixels halved).</summary>
    public static readonly Vector2 TitleTopLeft = new(170f, 870f);

    /// <summary>
    /// Window pixels on a 540 x 960 window, like the title's position. With the size below, the
    /// button covers x 170 to 340 and y 910 to 950, so a click at (255, 930) hits its center.
    /// </summary>
    public static readonly Vector2 ButtonTopLeft = new(170f, 910f);

    public static readonly Vector2 ButtonSize = new(170f, 40f);

    private void BuildCanvas(Scene scene)
    {
        // The canvas tree is put together detached and joins the scene only through AddRoot at the
        // end, when its children are complete.
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 1;

        // Reference pixels are twice the 540 x 960 window's.
        var titleObject = new SceneObject("Title");
        UiRect titleRect = titleObject.AddComponent<UiRect>();
        // With both anchors and the pivot at zero, AnchoredPosition is the distance between the
        // parent's zero corner and this rectangle's own, and SizeDelta is its full size. The title
        // lands at (340, 1740) in reference pixels; its 70-pixel height is 35 in the window, so it
        // ends at 905, just above the button at 910.
        titleRect.AnchorMin = titleRect.AnchorMax = titleRect.Pivot = Vector2.Zero;
        titleRect.AnchoredPosition = TitleTopLeft * 2f;
        titleRect.SizeDelta = new Vector2(700f, 70f);
        Title = titleObject.AddComponent<Label>();
        Title.FontSize = 56f;
        Title.Bold = true;
        Title.Color = Color.White;
        // Mixes an inline icon, a relative size and a raised baseline in one line: 70% of the font
        // size of 56 is 39.2.
        Title.Text = "<sprite name=star> Hue <size=70%><voffset=10>Siege</voffset></size>";
        canvasObject.AddChild(titleObject);

        var buttonObject = new SceneObject("Button");
        UiRect buttonRect = buttonObject.AddComponent<UiRect>();
        buttonRect.AnchorMin = buttonRect.AnchorMax = buttonRect.Pivot = Vector2.Zero;
        buttonRect.AnchoredPosition = ButtonTopLeft * 2f;
        buttonRect.SizeDelta = ButtonSize * 2f;
        Image buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        Button = buttonObject.AddComponent<Button>();
        Button.TargetGraphic = buttonImage;
        Button.ClickAction.AddListener(() => ButtonClicks++);
        canvasObject.AddChild(buttonObject);

        var captionObject = new SceneObject("Caption");
        UiRect captionRect = captionObject.AddComponent<UiRect>();
        // Anchors spread from zero to one with no extra size make the caption as large as its
        // parent, the button, so the centered text sits in the button's middle.
        captionRect.AnchorMin = Vector2.Zero;
        captionRect.AnchorMax = Vector2.One;
        captionRect.SizeDelta = Vector2.Zero;
        Label caption = captionObject.AddComponent<Label>();
        caption.FontSize = 40f;
        caption.Color = Color.White;
        caption.Alignment = HorizontalAlignment.Center;
        caption.VerticalAlignment = VerticalAlignment.Middle;
        caption.Text = "PLAY";
        buttonObject.AddChild(captionObject);

        scene.AddRoot(canvasObject);
    }

    public Engine Engine { get; }

    public Camera Camera { get; }

    public Mesh Cube { get; }

    public InstancedBatch Field { get; }

    public MeshRenderer FacingPlane { get; }

    public MeshRenderer AwayPlane { get; }

    public Texture Ring { get; }

    public SpriteRenderer RingRenderer { get; }

    public Texture Star { get; }

    public Texture Swatch { get; }

    /// <summary>Two red texels, then two blue: the HUD shows only the blue half through its texture region.</summary>
    public Texture Atlas { get; }

    public EffectsDrawer Effects { get; }

    public HudDrawer Hud { get; }

    /// <summary>
    /// Over column 4, row 26, which is neutral ground. At a scale of 0.6 the marker spans y 0.9 to
    /// 1.5, clear of the cube tops at 0.5.
    /// </summary>
    public static Vector3 MarkerPosition => new(-5.5f, 1.2f, 26f);

    /// <summary>The color of the cube at column x, row z: four territories around the towers, neutral ground between.</summary>
    public static Color ColorAt(int x, int z)
    {
        var p = new Vector2(x, z);
        // The two discs are centered on the grid cells under the towers. The four regions do not
        // overlap, so the order of the tests does not matter now; it would if one were moved or
        // enlarged into another.
        if (Vector2.Distance(p, new Vector2(5, 12)) < 7.5f)
        {
            return Red;
        }

        if (Vector2.Distance(p, new Vector2(14, 40)) < 8.5f)
        {
            return Blue;
        }

        // Rows 51 to 59 and columns 0 to 10.
        if (z > 50 && x < 11)
        {
            return Yellow;
        }

        // Green takes columns 14 to 19 in rows 0 to 23, and what is left is neutral: (14, 23) is
        // green, (13, 23) is not.
        return x > 13 && z < 24 ? Green : Neutral;
    }

    /// <summary>World position of a cube's top face center.</summary>
    public Vector3 CubeTop(int x, int z) => Field.SceneObject.Position + new Vector3(x, 0.5f, z);

    /// <summary>
    /// The world place of a disc's center in ColorAt: column 5 less the field's offset of 9.5 gives
    /// x = -4.5, and column 14 gives 4.5. The height of 0.5 is a cube's top face. Any index but 0
    /// gives the blue spot.
    /// </summary>
    private static Vector3 TowerSpot(int i) => i == 0 ? new Vector3(-4.5f, 0.5f, 12f) : new Vector3(4.5f, 0.5f, 40f);

    private static void FillField(InstanceRecord[] records)
    {
        for (int z = 0; z < ROWS; z++)
        {
            for (int x = 0; x < COLUMNS; x++)
            {
                Color c = ColorAt(x, z);
                // Both 7 and 13 leave 1 when divided by 3, so this equals (x + z) % 3 and the
                // variants run in diagonal stripes. Cell (1, 1) gives 20 % 3 = 2: slightly
                // brighter and raised by 0.08.
                int variant = (x * 7 + z * 13) % 3;
                // Records are stored row by row, so x = 3, z = 2 goes to index 43. Positions are
                // relative to the field object, which is why CubeTop adds its position.
                records[z * COLUMNS + x] = new InstanceRecord
                {
                    Position = new Vector3(x, 0f, z),
                    Color = new Vector3(c.R, c.G, c.B),
                    Grade = variant switch { 0 => 1f, 1 => 0.94f, _ => 1.05f },
                    Height = variant == 2 ? 0.08f : 0f,
                };
            }
        }
    }

    private static void AddTower(Scene scene, string name, Vector3 at, Color color, Mesh body, Mesh roof, Mesh orb)
    {
        SceneObject tower = scene.CreateObject(name);
        tower.Position = at;
        // For meshes one unit tall and centered on their origin, the body spans 0 to 2, the roof 2
        // to 3.2, and the orb 3.15 to 4.05, sinking slightly into the roof's tip. A change to one
        // height means moving the parts above it.
        AddPart(tower, "Body", body, new Vector3(0f, 1f, 0f), new Vector3(1.6f, 2f, 1.6f), new Material(color));
        AddPart(tower, "Roof", roof, new Vector3(0f, 2.6f, 0f), new Vector3(2f, 1.2f, 2f), new Material(Color.Lerp(color, Color.White, 0.35f)));
        AddPart(tower, "Orb", orb, new Vector3(0f, 3.6f, 0f), new Vector3(0.9f), new Material(color) { EmissionColor = Color.Lerp(color, Color.Black, 0.4f) });
    }

    private static void AddPart(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var part = new SceneObject(name);
        parent.AddChild(part);
        // Position and scale are local and set after the part has joined its parent, so they count
        // from the tower's base.
        part.LocalPosition = at;
        part.LocalScale = scale;
        MeshRenderer r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static MeshRenderer AddPlane(Scene scene, string name, Vector3 at, Quaternion rotation, Mesh plane)
    {
        SceneObject o = scene.CreateObject(name);
        o.Position = at;
        o.Rotation = rotation;
        o.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = plane;
        // Black with emission only, so both planes show the same color whatever their angle to the
        // light.
        r.Material = new Material(Color.Black) { EmissionColor = Facing };
        return r;
    }

    /// <summary>The aiming rope between the towers.</summary>
    internal sealed class EffectsDrawer : Component, IDrawable
    {
        public Vector3 RopeFrom;
        public Vector3 RopeTo;

        /// <summary>
        /// Refilled in place by each Draw, so no new point array is needed per frame. Twelve points
        /// give eleven segments.
        /// </summary>
        private readonly Vector3[] _rope = new Vector3[12];

        public void Draw(DrawList drawList)
        {
            for (int i = 0; i < _rope.Length; i++)
            {
                // Dividing by one less than the length makes t reach exactly 1 at the last point;
                // the cast prevents an integer division, which would give 0 for all points before
                // it. The array needs at least two points.
                float t = i / (float)(_rope.Length - 1);
                // The sine arch adds nothing at the ends and nearly 3 units in the middle, so the
                // rope still meets both towers.
                _rope[i] = Vector3.Lerp(RopeFrom, RopeTo, t) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 3f, 0f);
            }

            drawList.AddLine(_rope, 0.35f, new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0.15f));
        }
    }

    /// <summary>A share bar in the territory colors, a star icon turned on its pivot, a swatch whose texture changes and a texture region.</summary>
    internal sealed class HudDrawer : Component, IDrawable
    {
        /// <summary>
        /// A texture left null just drops its quad; the constructor sets all three after adding the
        /// component.
        /// </summary>
        public Texture? Star;
        public Texture? Swatch;
        public Texture? Atlas;

        public void Draw(DrawList drawList)
        {
            int w = Engine.Screen.Width;
            // The dark bar is added before the segments that lie on it. Each segment starts where
            // the last one ends (20 + 150 = 170, then 280, 340 and 400), so changing one width
            // means shifting those after it.
            drawList.Ui.Add(UiQuad.Solid(new Vector2(0f, 0f), new Vector2(w, 70f), UiBar));
            drawList.Ui.Add(UiQuad.Solid(new Vector2(20f, 25f), new Vector2(150f, 20f), Red));
            drawList.Ui.Add(UiQuad.Solid(new Vector2(170f, 25f), new Vector2(110f, 20f), Blue));
            drawList.Ui.Add(UiQuad.Solid(new Vector2(280f, 25f), new Vector2(60f, 20f), Yellow));
            drawList.Ui.Add(UiQuad.Solid(new Vector2(340f, 25f), new Vector2(60f, 20f), Green));
            if (Star != null)
            {
                UiQuad star = UiQuad.Textured(new Vector2(w - 50f, 35f), new Vector2(56f, 56f), Star, new Vector4(0f, 0f, 1f, 1f), UiIconTint);
                // A pivot in the middle makes the position the icon's center and the point it
                // turns about: on a 540-pixel window that is (490, 35), halfway down the 70-pixel
                // bar.
                star.Pivot = new Vector2(0.5f, 0.5f);
                star.Rotation = 12f;
                drawList.Ui.Add(star);
            }

            if (Swatch != null)
            {
                drawList.Ui.Add(UiQuad.Textured(new Vector2(20f, 890f), new Vector2(50f, 50f), Swatch, new Vector4(0f, 0f, 1f, 1f), Color.White));
            }

            if (Atlas != null)
            {
                // The region runs from u = 0.5 to 1, and 0.5 * 4 texels is 2, so it covers texels
                // 2 and 3.
                drawList.Ui.Add(UiQuad.Textured(new Vector2(90f, 890f), new Vector2(50f, 50f), Atlas, new Vector4(0.5f, 0f, 1f, 1f), Color.White));
            }
        }
    }
}
