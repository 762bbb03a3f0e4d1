/*
 * Gives unit tests one engine, with time stepped by hand, and one pool to spawn projectiles, zones
 * and bombs from. The constructor loads the physics layers, describes the templates and registers
 * them with the pool. After that Shoot and Zone spawn an object and call its Setup, while Box
 * builds a plain obstacle outside the pool. Test classes create their own rig and dispose it, so
 * no scene or pool state passes between tests.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>A headless engine with the game's physics layers, a pool, and small projectile, zone and wall builders.</summary>
internal sealed class ShotsRig : IDisposable
{
    public static readonly Color Blue = new(0.1f, 0.3f, 0.9f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.1f);

    public ShotsRig(float reflectionCountMax = 2f, float lifeTimeMax = 2f, float zoneRadius = 10f, float zoneDuration = 1f)
    {
        Engine = new Engine(new ManualTimeSource());
        // Must come before the masks and templates below, since layer names such as Zone and Wall
        // are looked up in the table this file supplies.
        Engine.Physics.Configure(PhysicsSettings.Load(Path.Combine(AssetPaths.FindRoot(), "settings", "physics.json")));
        PhysicsLayers layers = Engine.Physics.Layers;
        LayerMask ignore = layers.GetMask("Zone");
        // Zone is in both masks on purpose: it lets a test show that ignoring is decided before
        // reflecting. With Zone in one mask, that order could change unnoticed.
        LayerMask reflect = layers.GetMask("Wall", "Zone");
        ProjectileTemplate = new ObjectTemplate("Projectile", o =>
        {
            o.AddComponent<SphereTrigger>().Radius = 0.2f;
            MeshRenderer mesh = o.AddComponent<MeshRenderer>();
            TrailRenderer trail = o.AddComponent<TrailRenderer>();
            o.AddComponent<ProjectileController>().Configure(ignore, reflect, mesh, trail, lifeTimeMax, reflectionCountMax);
        });
        ZoneTemplate = new ObjectTemplate("Zone", o =>
        {
            SphereTrigger trigger = o.AddComponent<SphereTrigger>();
            // A zone starts with no size and its trigger off, so it touches nothing until Activate
            // makes it grow.
            trigger.Radius = 0f;
            trigger.Enabled = false;
            o.AddComponent<SphereZone>().Configure(trigger, zoneRadius, zoneDuration);
        });
        BombTemplate = new ObjectTemplate("Bomb", o =>
        {
            o.AddComponent<SphereTrigger>();
            o.AddComponent<BombBehaviour>();
        });
        // The settings object stays outside the scene, as it just carries the template list;
        // spawned instances go under the Instances object in the main scene, where frames reach
        // them.
        var settings = new SceneObject("Pool Settings").AddComponent<MonoPoolContainer>();
        settings.Add(ProjectileTemplate, 2).Add(ZoneTemplate, 1).Add(BombTemplate, 1);
        Pool = new MonoPool(settings, Engine.MainScene.CreateObject("Instances"));
    }

    public Engine Engine { get; }

    public MonoPool Pool { get; }

    public ObjectTemplate ProjectileTemplate { get; }

    public ObjectTemplate ZoneTemplate { get; }

    public ObjectTemplate BombTemplate { get; }

    public int Layer(string name) => Engine.Physics.Layers.NameToLayer(name);

    /// <summary>A blue projectile at <paramref name="position"/> heading along <paramref name="heading"/>.</summary>
    public ProjectileController Shoot(Vector3 position, Vector3 heading, string layer = "Blue", Color? color = null)
    {
        ProjectileController shot = Pool.Spawn<ProjectileController>(ProjectileTemplate, position, MathUtil.LookRotation(heading, MathUtil.Up));
        // Spawning sets the pose alone. Side, color and state come from Setup, which has to follow
        // each spawn because a reused shot may last have flown for another side.
        shot.Setup(color ?? Blue, layer, TowerState.IsAiming);
        return shot;
    }

    public SphereZone Zone(string layer = "Red", Color? color = null)
    {
        SphereZone zone = Pool.Spawn<SphereZone>(ZoneTemplate, Vector3.Zero, Quaternion.Identity);
        zone.Setup(layer, color ?? Red);
        return zone;
    }

    /// <summary>A still box on <paramref name="layer"/>, centered at <paramref name="center"/>.</summary>
    public BoxTrigger Box(Vector3 center, Vector3 size, string layer = "Wall", bool attached = true)
    {
        // A detached box takes no part in the physics step; tests hand its contacts over themselves.
        SceneObject obj = attached ? Engine.MainScene.CreateObject(layer) : new SceneObject(layer);
        obj.Layer = Layer(layer);
        obj.LocalPosition = center;
        BoxTrigger box = obj.AddComponent<BoxTrigger>();
        box.Size = size;
        box.IsStill = true;
        return box;
    }

    public void Dispose()
    {
        // The pool goes first, while the engine and the scene that holds its instances still
        // exist.
        Pool.Dispose();
        Engine.Dispose();
    }
}
