using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Units;

/// <summary>
/// The templates of the things towers fire and meet: the projectile, the towers' and the bombs'
/// sphere zones, the bomb, the multiplier gate and the wall. Low-poly generated meshes and flat
/// art made once per library and shared by every instance; each instance gets its own materials,
/// since shots, zones and gates are tinted one by one.
/// <para>
/// Physics layers are looked up by name when an instance is built, so the library can be filled
/// before the physics settings are read. Registering also tells the physics world that shots and
/// zones never need testing against each other: nothing happens when they meet.
/// </para>
/// </summary>
public static class UnitTemplates
{
    public const string PROJECTILE = "Projectile";
    public const string ZONE = "Zone";
    public const string BOMB_ZONE = "BombZone";
    public const string BOMB = "Bomb";
    public const string GATE = "Gate";
    public const string WALL = "Wall";

    /// <summary>Volume group of projectiles: they meet neither each other nor zones.</summary>
    public const int PROJECTILE_GROUP = 1;

    /// <summary>Volume group of sphere zones: they meet neither each other nor projectiles.</summary>
    public const int ZONE_GROUP = 2;

    // Layers a projectile flies through: every side (cubes, zones and other shots), gates, the ground
    // and the towers' selection volumes; and the layers it bounces off.
    private static readonly string[] IgnoreLayers = ["0", "Blue", "Red", "Green", "Yellow", "Gate", "Zone", "Ground", "Select"];

    private static readonly string[] ReflectLayers = ["Wall"];

    // Flight: about the length of a field in one life, with room for a bounce or two.
    public const float PROJECTILE_SPEED = 11f;
    public const float PROJECTILE_LIFE = 2.2f;

    /// <summary>Points a shot's trail keeps; it draws one more, at the shot itself.</summary>
    public const int TRAIL_POINTS = 24;
    public const float PROJECTILE_BOUNCES = 2f;

    // A tower's zone paints its base; a bomb's blast reaches a little further, and quicker.
    public const float ZONE_RADIUS = 3f;
    public const float ZONE_DURATION = 1f;
    public const float BOMB_ZONE_RADIUS = 4.5f;
    public const float BOMB_ZONE_DURATION = 0.8f;

    /// <summary>Width of a gate across the field (world x) and its depth along the shots' way (world z).</summary>
    public static readonly Vector2 GateSize = new(4f, 1.2f);

    /// <summary>How high above its placement a gate catches shots.</summary>
    public const float GATE_HEIGHT = 2f;

    public static readonly Color GateColor = Color.FromHex("#c084fc");
    public static readonly Color WallColor = Color.FromHex("#475569");

    private static readonly Quaternion AxisAlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static void Register(TemplateLibrary templates, PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(physics);
        physics.IgnoreGroups(PROJECTILE_GROUP, PROJECTILE_GROUP);
        physics.IgnoreGroups(PROJECTILE_GROUP, ZONE_GROUP);
        physics.IgnoreGroups(ZONE_GROUP, ZONE_GROUP);

        Mesh gem = MeshFactory.Sphere(0);
        Mesh ball = MeshFactory.Sphere(1);
        Mesh cylinder = MeshFactory.Cylinder(10);
        Mesh cube = MeshFactory.Cube();
        Texture wave = UnitArt.Wave();
        Texture gateArea = UnitArt.GateArea();

        templates.Register(new ObjectTemplate(PROJECTILE, obj => BuildProjectile(obj, physics, gem)));
        templates.Register(new ObjectTemplate(ZONE, obj => BuildZone(obj, wave, ZONE_RADIUS, ZONE_DURATION)));
        templates.Register(new ObjectTemplate(BOMB_ZONE, obj => BuildZone(obj, wave, BOMB_ZONE_RADIUS, BOMB_ZONE_DURATION)));
        templates.Register(new ObjectTemplate(BOMB, obj => BuildBomb(obj, physics, ball, cylinder, gem)));
        templates.Register(new ObjectTemplate(GATE, obj => BuildGate(obj, physics, gateArea, cylinder, gem)));
        templates.Register(new ObjectTemplate(WALL, obj => BuildWall(obj, physics, cube)));
    }

    /// <summary>A small glowing gem stretched along its heading, with a short streak; <see cref="ProjectileController.Setup"/> tints both.</summary>
    private static void BuildProjectile(SceneObject obj, PhysicsWorld physics, Mesh gem)
    {
        // The scale shapes the gem. The trigger reaches 0.4 world units (0.8 of the longest axis),
        // wider than the gem: a shot flying a little above the cube tops still paints a lane of them.
        obj.LocalScale = new Vector3(0.34f, 0.34f, 0.5f);
        SphereTrigger trigger = obj.AddComponent<SphereTrigger>();
        trigger.Radius = 0.8f;
        trigger.Group = PROJECTILE_GROUP;
        MeshRenderer mesh = obj.AddComponent<MeshRenderer>();
        mesh.Mesh = gem;
        mesh.Material = new Material(Color.White) { EmissionColor = new Color(0.3f, 0.3f, 0.3f) };
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.Width = 0.14f;
        trail.MinVertexDistance = 0.2f;
        trail.MaxPoints = TRAIL_POINTS;
        trail.Emitting = false;
        PhysicsLayers layers = physics.Layers;
        obj.AddComponent<ProjectileController>().Configure(
            layers.GetMask(IgnoreLayers), layers.GetMask(ReflectLayers), mesh, trail,
            PROJECTILE_LIFE, PROJECTILE_BOUNCES, PROJECTILE_SPEED);
    }

    /// <summary>A zone whose trigger starts off at radius 0, with its paint wave on a child.</summary>
    private static void BuildZone(SceneObject obj, Texture wave, float radius, float duration)
    {
        SphereTrigger trigger = obj.AddComponent<SphereTrigger>();
        trigger.Radius = 0f;
        trigger.Group = ZONE_GROUP;
        trigger.Enabled = false;
        SphereZone zone = obj.AddComponent<SphereZone>();
        zone.Configure(trigger, radius, duration);

        var discObject = new SceneObject("Wave");
        SpriteRenderer disc = discObject.AddComponent<SpriteRenderer>();
        disc.Texture = wave;
        disc.Orientation = SpriteOrientation.Ground;
        disc.Enabled = false;
        obj.AddChild(discObject);
        obj.AddComponent<ZoneWave>().Configure(zone, trigger, disc);
    }

    /// <summary>
    /// A round bomb with a cap, a fuse and a spark. It is built lying on its side (its top toward
    /// local -z): the bomb's controller stands it up with a quarter turn about x.
    /// </summary>
    private static void BuildBomb(SceneObject obj, PhysicsWorld physics, Mesh ball, Mesh cylinder, Mesh gem)
    {
        obj.Layer = LayerOf(physics, "Unit", BOMB);
        SphereTrigger trigger = obj.AddComponent<SphereTrigger>();
        trigger.Center = new Vector3(0f, 0f, -0.55f);
        trigger.Radius = 0.7f;
        trigger.IsStill = true;
        obj.AddComponent<BombBehaviour>();

        Part(obj, "Body", ball, new Vector3(0f, 0f, -0.55f), Quaternion.Identity, new Vector3(1.1f), Color.FromHex("#3f3f46"));
        Part(obj, "Band", cylinder, new Vector3(0f, 0f, -0.55f), AxisAlongZ, new Vector3(1.16f, 0.16f, 1.16f), Color.FromHex("#e4e4e7"));
        Part(obj, "Cap", cylinder, new Vector3(0f, 0f, -1.1f), AxisAlongZ, new Vector3(0.4f, 0.16f, 0.4f), Color.FromHex("#71717a"));
        Part(obj, "Fuse", cylinder, new Vector3(0f, 0f, -1.28f), AxisAlongZ, new Vector3(0.09f, 0.26f, 0.09f), Color.FromHex("#a16207"));
        Part(obj, "Spark", gem, new Vector3(0f, 0f, -1.45f), Quaternion.Identity, new Vector3(0.28f), Color.FromHex("#fde047"))
            .Material.EmissionColor = Color.FromHex("#f59e0b");
    }

    /// <summary>
    /// A gate: a glowing panel between two posts, and its factor over it on screen. Like the bomb it
    /// is built standing in its own XY plane (up toward local -z); the gate's controller lays it on
    /// the field, the panel's top edge pointing along the placement's forward.
    /// </summary>
    private static void BuildGate(SceneObject obj, PhysicsWorld physics, Texture area, Mesh cylinder, Mesh gem)
    {
        obj.Layer = LayerOf(physics, "Gate", GATE);
        BoxTrigger trigger = obj.AddComponent<BoxTrigger>();
        trigger.Center = new Vector3(0f, 0f, -GATE_HEIGHT * 0.5f);
        trigger.Size = new Vector3(GateSize.X, GateSize.Y, GATE_HEIGHT);
        trigger.IsStill = true;
        MultiplierBehaviour gate = obj.AddComponent<MultiplierBehaviour>();

        var panel = new SceneObject("Area") { LocalPosition = new Vector3(0f, 0f, -0.56f) };
        SpriteRenderer areaRenderer = panel.AddComponent<SpriteRenderer>();
        areaRenderer.Texture = area;
        areaRenderer.Size = GateSize;
        areaRenderer.Color = GateColor;
        obj.AddChild(panel);

        float postX = GateSize.X * 0.5f + 0.15f;
        Color postColor = Color.Lerp(GateColor, Color.Black, 0.35f);
        for (int side = -1; side <= 1; side += 2)
        {
            string name = side < 0 ? "Left" : "Right";
            Part(obj, name + " Post", cylinder, new Vector3(side * postX, 0f, -1.05f), AxisAlongZ, new Vector3(0.26f, 1.1f, 0.26f), postColor);
            Part(obj, name + " Light", gem, new Vector3(side * postX, 0f, -1.72f), Quaternion.Identity, new Vector3(0.36f), GateColor)
                .Material.EmissionColor = Color.Lerp(GateColor, Color.Black, 0.4f);
        }

        // The factor: a dark plate with the text, held over the gate on a canvas of its own.
        var canvasObject = new SceneObject("Factor Canvas");
        canvasObject.AddComponent<UiRect>();
        canvasObject.AddComponent<Canvas>().SortOrder = 2;
        var plateObject = new SceneObject("Factor");
        UiRect plate = plateObject.AddComponent<UiRect>();
        plate.SizeDelta = new Vector2(150f, 84f);
        Image backing = plateObject.AddComponent<Image>();
        backing.Color = new Color(0.12f, 0.13f, 0.17f, 0.78f);
        backing.RaycastTarget = false;
        WorldLabel follow = plateObject.AddComponent<WorldLabel>();
        follow.Anchor = obj;
        follow.Offset = new Vector3(0f, 2.3f, 0f);
        canvasObject.AddChild(plateObject);

        var textObject = new SceneObject("Text");
        UiRect textRect = textObject.AddComponent<UiRect>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        Label text = textObject.AddComponent<Label>();
        text.FontSize = 64f;
        text.Bold = true;
        text.Color = Color.Lerp(GateColor, Color.White, 0.6f);
        text.Alignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.AutoSize = true;
        plateObject.AddChild(textObject);
        obj.AddChild(canvasObject);

        gate.Configure(text, areaRenderer);
    }

    /// <summary>A slate block shots bounce off; scale it in the scene to the wall's length and height.</summary>
    private static void BuildWall(SceneObject obj, PhysicsWorld physics, Mesh cube)
    {
        obj.Layer = LayerOf(physics, "Wall", WALL);
        MeshRenderer block = obj.AddComponent<MeshRenderer>();
        block.Mesh = cube;
        block.Material = new Material(WallColor);
        BoxTrigger trigger = obj.AddComponent<BoxTrigger>();
        trigger.Size = Vector3.One;
        trigger.IsStill = true;
        Part(obj, "Top", cube, new Vector3(0f, 0.5f, 0f), Quaternion.Identity, new Vector3(1.04f, 0.1f, 1.04f), Color.FromHex("#94a3b8"));
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name) { LocalPosition = position, LocalRotation = rotation, LocalScale = scale };
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        parent.AddChild(obj);
        return renderer;
    }

    private static int LayerOf(PhysicsWorld physics, string name, string template)
    {
        int layer = physics.Layers.NameToLayer(name);
        return layer >= 0
            ? layer
            : throw new InvalidOperationException($"template '{template}': physics layer '{name}' is not in the physics settings");
    }
}
