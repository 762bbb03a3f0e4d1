using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// The tower template the settings name: a low-poly tower on an octagonal plinth whose upper part
/// turns toward its target, a gun low at its foot so the shots skim the cubes, a charge ring on the
/// ground around it, an aim marker and aiming rope for the player's drag, boost sparkles, and two
/// volumes: the contact capsule on the root (layer "Unit"), through which shots hit the tower in
/// every state, and the selection capsule on a direct child (layer "Select") that the pointer hits.
/// </summary>
public static class TowerTemplates
{
    public const string TOWER = "Tower";
    public const string UNIT_LAYER = "Unit";
    public const string SELECT_LAYER = "Select";

    /// <summary>The root stands on the cubes' top face; the shot origin is this far above it, so shots touch the cubes.</summary>
    public const float SHOT_HEIGHT = 0.06f;

    /// <summary>How far ahead of the tower's axis shots appear: well outside its own contact capsule.</summary>
    public const float SHOT_REACH = 2f;

    public const float CONTACT_RADIUS = 0.8f;
    public const float SELECTION_RADIUS = 1.1f;

    private const int SIDES = 8;
    private const int RING_TEXTURE_SIZE = 128;

    // Outer edge at the texture's edge, inner edge at this fraction of the radius.
    private const float RING_INNER = 0.78f;

    private static readonly Color Plinth = Color.FromHex("#334155");
    private static readonly Color Iron = Color.FromHex("#475569");
    private static readonly Color Trim = Color.FromHex("#1e293b");

    // The dark of the rims around the rope's chevrons and the aim ring, as bytes.
    private static readonly (byte R, byte G, byte B) RimShade = (15, 23, 42);

    public static void Register(TemplateLibrary templates, PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(layers);
        int unit = LayerOf(layers, UNIT_LAYER);
        int select = LayerOf(layers, SELECT_LAYER);

        // Made once and shared by every tower.
        var parts = new Parts(MeshFactory.Cylinder(SIDES), MeshFactory.Cone(SIDES),
            RingTexture(RING_TEXTURE_SIZE, RING_INNER), RingTexture(RING_TEXTURE_SIZE, 0.6f, rim: 5f), ChevronTexture(64, rim: 5f));
        templates.Register(new ObjectTemplate(TOWER, obj => Build(obj, parts, unit, select)));
    }

    private static void Build(SceneObject root, Parts parts, int unitLayer, int selectLayer)
    {
        root.Layer = unitLayer;
        TowerBehaviour tower = root.AddComponent<TowerBehaviour>();
        Animator animator = AddAnimator(root);

        CapsuleTrigger contact = root.AddComponent<CapsuleTrigger>();
        contact.Center = new Vector3(0f, 0.75f, 0f);
        contact.Radius = CONTACT_RADIUS;
        contact.Height = 1.8f;
        // Towers never move: the contact volume lives with the cubes among the still ones.
        contact.IsStill = true;

        Mesh(root, "Plinth", parts.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(1.9f, 0.16f, 1.9f), Plinth);

        var body = Child(root, "Body", Vector3.Zero);
        var movable = Child(body, "Turret", Vector3.Zero);
        MeshRenderer housing = Mesh(movable, "Housing", parts.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(1.45f, 0.4f, 1.45f), Color.White);
        MeshRenderer column = Mesh(movable, "Column", parts.Cylinder, new Vector3(0f, 0.76f, 0f), new Vector3(0.95f, 0.4f, 0.95f), Color.White);
        Mesh(movable, "Collar", parts.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(1.15f, 0.08f, 1.15f), Trim);
        MeshRenderer roof = Mesh(movable, "Roof", parts.Cone, new Vector3(0f, 1.19f, 0f), new Vector3(1.05f, 0.32f, 1.05f), Color.White);

        var gun = Child(movable, "Gun", new Vector3(0f, 0.22f, 0f));
        Quaternion alongZ = MathUtil.Euler(90f, 0f, 0f);
        Mesh(gun, "Barrel", parts.Cylinder, new Vector3(0f, 0f, 1.15f), new Vector3(0.28f, 1.3f, 0.28f), Iron).SceneObject.LocalRotation = alongZ;
        MeshRenderer muzzle = Mesh(gun, "Muzzle", parts.Cylinder, new Vector3(0f, 0f, 1.82f), new Vector3(0.4f, 0.18f, 0.4f), Color.White);
        muzzle.SceneObject.LocalRotation = alongZ;
        SceneObject shotOrigin = Child(movable, "Shot Origin", new Vector3(0f, SHOT_HEIGHT, SHOT_REACH));

        root.AddComponent<TowerRecoil>().Configure(animator, gun);

        // The charge ring: a light track and, just above it, the dark sweep that "_Arc2" cuts; dark reads on every cube color.
        Sprite(root, "Charge Track", parts.Ring, 0.02f, 3f, new Color(1f, 1f, 1f, 0.5f));
        SpriteRenderer chargeRing = Sprite(root, "Charge Ring", parts.Ring, 0.035f, 3f, new Color(0.06f, 0.09f, 0.16f, 0.85f));

        // The aim marker: an outlined ring on the target and a dark pin above it.
        var aim = Child(root, "Aim", Vector3.Zero);
        Sprite(aim, "Aim Ring", parts.AimRing, 0.08f, 1.4f, Color.White);
        MeshRenderer pin = Mesh(aim, "Aim Pin", parts.Cone, new Vector3(0f, 0.7f, 0f), new Vector3(0.4f, 0.6f, 0.4f), Trim);
        pin.SceneObject.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        aim.SetActive(false);

        RopeRenderer rope = AddRope(root, parts.Chevron);
        ParticleSystem boost = AddBoost(root);

        var selection = Child(root, "Selection", Vector3.Zero);
        selection.Layer = selectLayer;
        CapsuleTrigger selectionTrigger = selection.AddComponent<CapsuleTrigger>();
        selectionTrigger.Center = new Vector3(0f, 0.75f, 0f);
        selectionTrigger.Radius = SELECTION_RADIUS;
        selectionTrigger.Height = 2.2f;
        selectionTrigger.IsStill = true;
        tower.Configure(animator, chargeAnimationSpeed: 2.5f, body, movable, [housing, column], [roof, muzzle], shotOrigin, chargeRing, aim,
            rope, boost, selectionTrigger);
    }

    private static Animator AddAnimator(SceneObject root)
    {
        Animator animator = root.AddComponent<Animator>();
        animator.AddParameter(TowerBehaviour.SHOOT_PARAMETER, AnimatorParameterType.Bool);
        animator.AddParameter(TowerBehaviour.SHOOT_SPEED_PARAMETER, AnimatorParameterType.Float).DefaultFloat = 1f;
        animator.AddState("Idle");
        animator.AddState(TowerRecoil.SHOOT_STATE).SpeedParameter = TowerBehaviour.SHOOT_SPEED_PARAMETER;
        animator.AddTransition("Idle", TowerRecoil.SHOOT_STATE, AnimatorCondition.If(TowerBehaviour.SHOOT_PARAMETER));
        animator.AddTransition(TowerRecoil.SHOOT_STATE, "Idle", AnimatorCondition.IfNot(TowerBehaviour.SHOOT_PARAMETER));
        return animator;
    }

    private static RopeRenderer AddRope(SceneObject root, Texture chevron)
    {
        var start = Child(root, "Rope Start", new Vector3(0f, 0.2f, 0f));
        var obj = Child(root, "Rope", Vector3.Zero);
        ArrowStrip strip = obj.AddComponent<ArrowStrip>();
        strip.Texture = chevron;
        strip.Width = 0.6f;
        strip.Spacing = 0.75f;
        strip.Speed = 2.5f;
        strip.ActiveColor = Color.White;
        strip.InactiveColor = new Color(1f, 1f, 1f, 0.3f);
        strip.FadeDistance = 0.6f;
        strip.ToggleActive(false);
        strip.Enabled = false;
        RopeRenderer rope = obj.AddComponent<RopeRenderer>();
        rope.Configure(start);
        rope.Enabled = false;
        return rope;
    }

    private static ParticleSystem AddBoost(SceneObject root)
    {
        // Turned so the emitter's forward points up: the sparkles rise around the tower.
        var obj = Child(root, "Boost", new Vector3(0f, 0.2f, 0f));
        obj.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        ParticleSystem boost = obj.AddComponent<ParticleSystem>();
        boost.PlayOnAwake = false;
        boost.Looping = true;
        boost.Duration = 1f;
        boost.Seed = 7;
        boost.MaxParticles = 96;
        boost.RateOverTime = 60f;
        boost.Shape = ParticleShape.Cone;
        boost.Radius = 0.9f;
        boost.ConeAngle = 12f;
        boost.StartSpeed = new FloatRange(2f, 3.5f);
        boost.StartLifetime = new FloatRange(0.6f, 1.1f);
        boost.StartSize = new FloatRange(0.16f, 0.3f);
        boost.StartColor = new ColorRange(Color.FromHex("#facc15"), Color.FromHex("#fff7cc"));
        boost.SizeOverLifetime = new FloatRange(1f, 0.4f);
        boost.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        return boost;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name) { LocalPosition = position };
        parent.AddChild(obj);
        return obj;
    }

    private static MeshRenderer Mesh(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        SceneObject obj = Child(parent, name, position);
        obj.LocalScale = scale;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        return renderer;
    }

    private static SpriteRenderer Sprite(SceneObject parent, string name, Texture texture, float height, float size, Color color)
    {
        SceneObject obj = Child(parent, name, new Vector3(0f, height, 0f));
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Texture = texture;
        sprite.Orientation = SpriteOrientation.Ground;
        sprite.Size = new Vector2(size);
        sprite.Color = color;
        return sprite;
    }

    /// <summary>
    /// A ring on transparent, its outer edge touching the texture's edges: white, with a dark rim of
    /// <paramref name="rim"/> pixels on both edges (0 for none) so it reads on light and dark cubes alike.
    /// </summary>
    internal static Texture RingTexture(int size, float inner, float rim = 0f)
    {
        float half = size * 0.5f;
        float outer = half - 1f;
        float middle = (outer + outer * inner) * 0.5f;
        float width = (outer - outer * inner) * 0.5f;
        return Paint("tower ring", size, p => MathF.Abs(Vector2.Distance(p, new Vector2(half)) - middle) - width, rim);
    }

    /// <summary>The rope's chevron, a "^" pointing at the texture's top (the strip's +Y), white with a dark rim.</summary>
    internal static Texture ChevronTexture(int size, float rim)
    {
        var left = new Vector2(0.14f * size, 0.76f * size);
        var apex = new Vector2(0.5f * size, 0.3f * size);
        var right = new Vector2(0.86f * size, 0.76f * size);
        float half = 0.1f * size;
        return Paint("rope chevron", size,
            p => MathF.Min(DistanceToSegment(p, left, apex), DistanceToSegment(p, apex, right)) - half, rim);
    }

    /// <summary>
    /// Paints a shape given by its signed distance in pixels (negative inside): white inside, a dark
    /// band of <paramref name="rim"/> pixels just outside, one-pixel ramps at both edges.
    /// </summary>
    private static Texture Paint(string name, int size, Func<Vector2, float> distance, float rim)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float core = Math.Clamp(0.5f - d, 0f, 1f);
                float alpha = Math.Clamp(rim + 0.5f - d, 0f, 1f);
                float shade = alpha > 0f ? core / alpha : 0f;
                int i = (y * size + x) * 4;
                pixels[i] = (byte)(RimShade.R + (255 - RimShade.R) * shade);
                pixels[i + 1] = (byte)(RimShade.G + (255 - RimShade.G) * shade);
                pixels[i + 2] = (byte)(RimShade.B + (255 - RimShade.B) * shade);
                pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }

        return new Texture(name, size, size, pixels);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static int LayerOf(PhysicsLayers layers, string name)
    {
        int layer = layers.NameToLayer(name);
        return layer >= 0
            ? layer
            : throw new InvalidOperationException($"the tower template needs the physics layer '{name}', which the physics settings do not name");
    }

    private sealed record Parts(Mesh Cylinder, Mesh Cone, Texture Ring, Texture AimRing, Texture Chevron);
}
