/*
 * Measures the same scene on two backends, so the headless and window figures can be compared. Run
 * creates an engine for each, has Build fill its main scene, then has Measure warm it up and
 * record figures under a prefix. During those frames FieldWriter rewrites the instance records in
 * Update, while Extras adds its line, billboards and UI to the draw list in Draw. The window half
 * is skipped when DISPLAY is unset or empty, leaving the headless figures alone.
 */
using System.Numerics;
using HueSiege.Desktop.Rendering;
using HueSiege.Desktop.Window;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>
/// A frame of a full cube field (10,000 instanced cubes rewritten every frame) with meshes, a
/// sprite, a line, billboards and UI: bytes allocated and time per frame, headless and, when a
/// display is there, in the raylib window.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Cubes along each edge of the field: 100 x 100 gives the 10,000 records, and half of it
    /// centres the field on x.
    /// </summary>
    private const int SIDE = 100;
    private const int WARM_FRAMES = 120;
    private const int FRAMES = 300;

    public string Name => "render";

    public void Run(BenchResult result)
    {
        var headless = new Engine(new ManualTimeSource(), new HeadlessRenderBackend());
        Build(headless);
        Measure(headless, result, "headless");

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.WriteLine("render: no display, window figures skipped (run under xvfb-run for them)");
            return;
        }

        // With VSync on, the frame time would include waiting for the display's refresh. The using
        // declarations dispose in reverse order, so the backend goes before the window it was
        // built on.
        using var window = new RaylibWindow(new WindowOptions { VSync = false, TargetFps = 0 });
        using var backend = new RaylibRenderBackend(window, ShaderFolder());
        var engine = new Engine(new ManualTimeSource(), backend);
        Build(engine);
        Measure(engine, result, "window");
        // Read after Measure, because the statistics need frames to have been drawn.
        result.Set("windowDrawCalls", backend.Stats.DrawCalls);
        result.Set("windowInstances", backend.Stats.Instances);
    }

    private static void Measure(Engine engine, BenchResult result, string prefix)
    {
        // Warm-up frames run first so that start-up work, such as FieldWriter sizing its batch,
        // stays out of the figures.
        engine.RunFrames(WARM_FRAMES);
        // The full name is needed because this method hides the Measure class of the same name.
        AllocatedBytes bytes = HueSiege.Bench.Measure.AllocatedBytesPerCall(engine.RunFrame, FRAMES);
        result.Set(prefix + "AllocatedBytesPerFrame", bytes.PerCall);
        result.Set(prefix + "AllocatedBytesMaxFrame", bytes.MaxCall);
        result.Set(prefix + "MsPerFrame", HueSiege.Bench.Measure.SecondsPerCall(engine.RunFrame, FRAMES / 3, 3) * 1000.0);
    }

    private static void Build(Engine engine)
    {
        Scene scene = engine.MainScene;
        SceneObject cam = scene.CreateObject("Camera");
        cam.Position = new Vector3(0f, 60f, -40f);
        // Aims at z = 50, the middle of the field's depth, from above and in front of its near
        // edge.
        cam.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 50f) - cam.Position, Vector3.UnitY);
        cam.AddComponent<Camera>();

        SceneObject field = scene.CreateObject("Field");
        field.Position = new Vector3(-SIDE * 0.5f, 0f, 0f);
        field.AddComponent<InstancedBatch>().Mesh = MeshFactory.Cube();
        // Must sit on the same object as the InstancedBatch, which FieldWriter looks up there in
        // Start.
        field.AddComponent<FieldWriter>();

        Mesh sphere = MeshFactory.Sphere(1);
        // The orbs share one mesh but each has its own material; their x runs from -21 to 21 in
        // steps of 6, symmetric about the centre.
        for (int i = 0; i < 8; i++)
        {
            SceneObject o = scene.CreateObject("Orb" + i);
            o.Position = new Vector3(i * 6f - 21f, 2f, 30f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Mesh = sphere;
            r.Material = new Material(new Color(0.9f, 0.3f, 0.3f)) { EmissionColor = new Color(0.2f, 0f, 0f) };
        }

        SceneObject ring = scene.CreateObject("Ring");
        ring.Position = new Vector3(0f, 1f, 20f);
        SpriteRenderer sprite = ring.AddComponent<SpriteRenderer>();
        sprite.Texture = Texture.Solid("ring", 32, 32, Color.White);
        sprite.Orientation = SpriteOrientation.Camera;
        sprite.Size = new Vector2(4f, 4f);
        sprite.Material.SetFloat(SpriteRenderer.ARC_PROPERTY, 200f);

        scene.CreateObject("Extras").AddComponent<Extras>().Icon = Texture.Solid("icon", 8, 8, Color.White);
    }

    /// <summary>
    /// Climbs from the executable's folder towards the root and takes the nearest assets/shaders,
    /// so it works from a nested build output folder; throws when no ancestor has one.
    /// </summary>
    private static string ShaderFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "shaders");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"no assets/shaders folder above {AppContext.BaseDirectory}");
    }

    /// <summary>Rewrites every record each frame, as the cube field does.</summary>
    private sealed class FieldWriter : Component
    {
        private InstancedBatch _batch = null!;
        private float _t;

        protected internal override void Start()
        {
            _batch = SceneObject.GetComponent<InstancedBatch>()!;
            // Room for all the records must exist before Update indexes up to SIDE * SIDE - 1.
            _batch.EnsureCapacity(SIDE * SIDE);
            _batch.Count = SIDE * SIDE;
        }

        protected internal override void Update()
        {
            _t += Engine.Clock.DeltaTime;
            InstanceRecord[] records = _batch.Records;
            for (int z = 0; z < SIDE; z++)
            {
                for (int x = 0; x < SIDE; x++)
                {
                    // The ref writes straight into the array element, with no copy to store back.
                    ref InstanceRecord r = ref records[z * SIDE + x];
                    // A wave travelling over the field, with its negative half cut to zero, so
                    // heights stay within 0 to 0.3. At _t = 0, x = 5, z = 0 the sine of 1.5 gives
                    // about 0.299.
                    r.Position = new Vector3(x, MathF.Max(0f, MathF.Sin(_t * 3f + x * 0.3f + z * 0.2f)) * 0.3f, z);
                    // The parity of x + z makes a checkerboard: (0, 0) takes the first colour, (1,
                    // 0) the second.
                    r.Color = ((x + z) & 1) == 0 ? new Vector3(0.9f, 0.3f, 0.3f) : new Vector3(0.3f, 0.4f, 0.9f);
                    r.Grade = 1f;
                }
            }
        }
    }

    /// <summary>A rope, sparks and a few UI quads, described every frame.</summary>
    private sealed class Extras : Component, IDrawable
    {
        /// <summary>
        /// Reused by each Draw, so describing the rope allocates no array that would count in the
        /// bytes per frame.
        /// </summary>
        private readonly Vector3[] _rope = new Vector3[16];

        public Texture? Icon;

        public void Draw(DrawList drawList)
        {
            for (int i = 0; i < _rope.Length; i++)
            {
                _rope[i] = new Vector3(i - 8f, 3f + MathF.Sin(i * 0.4f), 25f);
            }

            drawList.AddLine(_rope, 0.3f, Color.White, Color.White.WithAlpha(0f));
            for (int i = 0; i < 200; i++)
            {
                // Ten rows of twenty: the remainder picks the column and the integer division the
                // row, so i = 45 lands at x = -5, y = 7.
                drawList.Billboards.Add(new BillboardDraw { Position = new Vector3(i % 20 - 10f, 5f + i / 20, 35f), Size = 0.3f, Color = Color.White });
            }

            for (int i = 0; i < 20; i++)
            {
                // Quads 18 wide at a pitch of 20 leave gaps of 2; the last ends at 398, just
                // before the icon at 400.
                drawList.Ui.Add(UiQuad.Solid(new Vector2(i * 20f, 10f), new Vector2(18f, 18f), Color.White));
            }

            if (Icon != null)
            {
                drawList.Ui.Add(UiQuad.Textured(new Vector2(400f, 10f), new Vector2(40f, 40f), Icon, new Vector4(0f, 0f, 1f, 1f), Color.White));
            }
        }
    }
}
