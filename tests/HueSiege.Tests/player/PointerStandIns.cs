using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Units;

namespace HueSiege.Tests.Player;

/// <summary>
/// What the pointer's ray needs in a running level, for tests of steering through the real
/// start-up: a ground under the field and a selection capsule on every tower that has none yet.
/// </summary>
internal static class PointerStandIns
{
    public static void Add(Engine engine, IReadOnlyList<UnitModel> units)
    {
        PhysicsLayers layers = engine.Physics.Layers;
        var ground = new SceneObject("Stand-in Ground") { Layer = layers.NameToLayer("Ground"), LocalPosition = new Vector3(0, -0.5f, 0) };
        BoxTrigger box = ground.AddComponent<BoxTrigger>();
        box.Size = new Vector3(400, 1, 400);
        box.IsStill = true;
        engine.MainScene.AddRoot(ground);

        int select = layers.NameToLayer("Select");
        foreach (UnitModel unit in units)
        {
            if (unit is TowerModel { Actor: { } actor } && !actor.Children.Any(c => c.Layer == select && c.GetComponent<TriggerVolume>() != null))
            {
                var capsule = new SceneObject("Stand-in Select") { Layer = select, LocalPosition = new Vector3(0, 1.3f, 0) };
                CapsuleTrigger volume = capsule.AddComponent<CapsuleTrigger>();
                volume.Radius = 0.9f;
                volume.Height = 3f;
                actor.AddChild(capsule);
            }
        }
    }
}
