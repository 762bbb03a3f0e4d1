/*
 * Runs an engine on a hand-driven clock for the physics tests. Sphere, Box and Capsule pass their
 * settings to Spawn, which configures the volume, adds an EnterLog and attaches the object to the
 * main scene. When the engine then runs, overlaps reach OnTriggerEnter on that log, and tests read
 * them back through Log. Disposing the fixture disposes the engine.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Physics;

/// <summary>A headless engine and a few ways to put volumes into its main scene.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(double frameSeconds = 1.0 / 60.0)
    {
        Time = new ManualTimeSource { Step = frameSeconds };
        Engine = new Engine(Time);
    }

    public ManualTimeSource Time { get; }

    public Engine Engine { get; }

    public PhysicsWorld Physics => Engine.Physics;

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool still = false, int layer = 0, int group = 0) =>
        Spawn<SphereTrigger>(name, position, layer, t =>
        {
            t.Radius = radius;
            t.IsStill = still;
            t.Group = group;
        });

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool still = false, int layer = 0, Quaternion? rotation = null) =>
        Spawn<BoxTrigger>(name, position, layer, t =>
        {
            t.Size = size;
            t.IsStill = still;
        }, rotation);

    public SceneObject Capsule(string name, Vector3 position, float radius, float height, bool still = false, int layer = 0,
        CapsuleAxis axis = CapsuleAxis.Y) =>
        Spawn<CapsuleTrigger>(name, position, layer, t =>
        {
            t.Radius = radius;
            t.Height = height;
            t.Direction = axis;
            t.IsStill = still;
        });

    /// <summary>Builds a detached object, sets the volume up, then attaches it so it registers as configured.</summary>
    public SceneObject Spawn<T>(string name, Vector3 position, int layer, Action<T> setup, Quaternion? rotation = null)
        where T : TriggerVolume, new()
    {
        // A missing rotation becomes Identity, since a default Quaternion is all zeros and no
        // rotation.
        var obj = new SceneObject(name) { Layer = layer, LocalPosition = position, LocalRotation = rotation ?? Quaternion.Identity };
        setup(obj.AddComponent<T>());
        // Added before the object joins the scene, so the log is there for the first contact.
        obj.AddComponent<EnterLog>();
        Engine.MainScene.AddRoot(obj);
        return obj;
    }

    /// <summary>
    /// Expects an object that has an EnterLog, as those from Spawn do; on others the result is null
    /// despite its type.
    /// </summary>
    public static EnterLog Log(SceneObject obj) => obj.GetComponent<EnterLog>()!;

    public void Dispose() => Engine.Dispose();
}

/// <summary>Remembers every volume whose overlap with its object was reported.</summary>
internal sealed class EnterLog : Component
{
    public readonly List<TriggerVolume> Others = new();

    public List<string>? Sink;

    /// <summary>Makes this log answer that contacts with its object change nothing.</summary>
    public bool ChangesNothing;

    public int Count => Others.Count;

    /// <summary>
    /// Compares objects, not volumes, so enters from several volumes on the same object are added
    /// up.
    /// </summary>
    public int CountOf(SceneObject other) => Others.Count(v => v.SceneObject == other);

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        Others.Add(other);
        // Gives frame, own object and other object, as in "7:m3<floor". With the frame in the
        // text, an enter reported a step late no longer matches when two runs are compared.
        Sink?.Add($"{Engine.Clock.FrameCount}:{SceneObject.Name}<{other.SceneObject.Name}");
    }

    protected internal override bool ContactChangesNothing(TriggerVolume other) => ChangesNothing;
}
