/*
 * Checks how InputManager turns the pointer into callbacks, by running whole engine frames with
 * the pointer placed and held through UiRig. The constructor builds a small scene below a camera
 * that looks down, registers a hit and a mouse-up callback and runs one frame. Each test then
 * projects a world point to the screen, plays frames there and compares the log, which both
 * callbacks share, so the order between hits and releases is checked too.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Tests.Platform.UI;

namespace HueSiege.Tests.Player;

public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// Each number is an index into the layer names given to PhysicsLayers in the constructor, so
    /// the two must change together.
    /// </summary>
    private const int GROUND = 1;
    private const int SELECT = 2;
    private const int WALL = 3;

    private readonly UiRig _rig = new();
    private readonly Camera _camera;
    private readonly List<string> _log = new();

    // Seen from straight above: a 10 x 10 ground under the origin, a selection capsule at x = 3 and,
    // at x = -3, a wall the pointer's ray does not look at.
    public InputManagerTests()
    {
        Engine engine = _rig.Engine;
        engine.Physics.Layers = new PhysicsLayers(new[] { "Default", "Ground", "Select", "Wall" });
        var cameraObject = new SceneObject("Camera") { LocalPosition = new Vector3(0, 20, 0), LocalRotation = MathUtil.Euler(90, 0, 0) };
        _camera = cameraObject.AddComponent<Camera>();
        engine.MainScene.AddRoot(cameraObject);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height the tests
        // aim at.
        Volume<BoxTrigger>("ground", new Vector3(0, -0.5f, 0), GROUND, b => b.Size = new Vector3(10, 1, 10));
        // Centre 1 and height 2 put the capsule between y = 0 and y = 2, so a ray from above meets
        // it before the ground.
        Volume<CapsuleTrigger>("capsule", new Vector3(3, 1, 0), SELECT, c => c.Height = 2f);
        Volume<BoxTrigger>("wall", new Vector3(-3, 1, 0), WALL, b => b.Size = new Vector3(1, 2, 1));

        InputManager input = new SceneObject("Input").AddComponent<InputManager>();
        input.LayerMask = LayerMask.FromLayer(GROUND).With(SELECT);
        input.AddHitCallback(hit => _log.Add($"hit {hit.SceneObject.Name}"));
        input.AddMouseUpCallback(() => _log.Add("up"));
        engine.MainScene.AddRoot(input.SceneObject);
        engine.RunFrame();
    }

    [Theory]
    [InlineData(0f, 2f, "hit ground")]
    [InlineData(3f, 0f, "hit capsule")]
    [InlineData(-3f, 0f, "hit ground")] // through the wall: it is not on the ray's layers
    [InlineData(0f, 8f, "")] // past the ground's edge: no hit, no callback
    public void EachHeldFrameReportsTheNearestHitUnderThePointer(float x, float z, string expected)
    {
        // From 20 up, the ray to (-3, 0, 0) passes y = 2 at x = -2.7, inside the wall's -3.5 to
        // -2.5, so that case fails if the mask lets the wall in.
        Vector2 at = OnScreen(new Vector3(x, 0, z));

        _rig.Frame(at, held: true);
        _rig.Frame(at, held: true);

        Assert.Equal(expected.Length == 0 ? [] : new[] { expected, expected }, _log);
    }

    [Fact]
    public void ReleaseIsReportedOnceAndNothingWhileThePointerIsUp()
    {
        Vector2 at = OnScreen(Vector3.Zero);

        _rig.Frame(at, held: false);
        _rig.Frame(at, held: true);
        _rig.Frame(at, held: false);
        _rig.Frame(at, held: false);

        Assert.Equal(["hit ground", "up"], _log);
    }

    [Fact]
    public void APressThatStartsOnTheUiGivesNoHitsUntilLetGo()
    {
        Canvas canvas = _rig.AddCanvas();
        UiRig.AddImage(canvas.SceneObject, "Panel", Vector2.Zero, new Vector2(1080, 200), Color.Black);
        Vector2 onUi = new(270, 40);
        Vector2 onGround = OnScreen(Vector3.Zero);

        _rig.Frame(onUi, held: true);
        _rig.Frame(onGround, held: true); // dragged off the panel: still the UI's press
        _rig.Frame(onGround, held: false);
        _rig.Frame(onGround, held: true); // a fresh press on the field counts again

        // The release of the press that began on the panel is still logged; only its hits are held
        // back.
        Assert.Equal(["up", "hit ground"], _log);
    }

    public void Dispose() => _rig.Dispose();

    private Vector2 OnScreen(Vector3 world)
    {
        Vector3 p = _camera.WorldToScreenPoint(world, _rig.Engine.Screen);
        return new Vector2(p.X, p.Y);
    }

    private void Volume<T>(string name, Vector3 position, int layer, Action<T> setup)
        where T : TriggerVolume, new()
    {
        var obj = new SceneObject(name) { Layer = layer, LocalPosition = position };
        T volume = obj.AddComponent<T>();
        volume.IsStill = true;
        setup(volume);
        _rig.Engine.MainScene.AddRoot(obj);
    }
}
