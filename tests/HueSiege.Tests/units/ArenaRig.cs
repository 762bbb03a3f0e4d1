/*
 * Sets up an arena for unit tests: an engine on a manual clock, the game's physics settings and
 * templates, one pool, and a TowersAdapter that knows gates and bombs, all reached through one
 * CompositionRoot. A test places gates with Gate, fires with Shoot, moves time on with RunSeconds
 * or the engine's frames, and counts the shots in play with Flying. Gates and shots come from the
 * same pool, so objects that were given back are used again within a test.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>A headless engine with the game's physics layers and its own unit templates, a pool and the gate's services.</summary>
internal sealed class ArenaRig : IDisposable
{
    public static readonly Color Blue = Color.FromHex("#3b82f6");

    public ArenaRig()
    {
        Engine = new Engine(new ManualTimeSource());
        // The physics is configured before the templates are registered, because Register is given
        // it.
        Engine.Physics.Configure(PhysicsSettings.Load(Path.Combine(AssetPaths.FindRoot(), "settings", "physics.json")));
        UnitTemplates.Register(Engine.Templates, Engine.Physics);
        var settings = new SceneObject("Pool Settings").AddComponent<MonoPoolContainer>();
        Pool = new MonoPool(settings, Engine.MainScene.CreateObject("Instances"));
        Root = new CompositionRoot();
        Root.AddInstance(Pool);
        // The fixed seed makes the scatter of generated shots the same on each run.
        Root.AddInstance(new RandomSource(11));
        Root.AddInstance(new Haptics(new NullAudio(), Engine.Clock));
        Root.AddInstance(new HueSiege.Effects.GameSounds(new NullAudio(), new MemoryPreferences(), Engine));
        Towers = new TowersAdapter(Root, new TowersConfigurationSO([
            new MultiplierConfig(Template(UnitTemplates.GATE), Template(UnitTemplates.PROJECTILE)),
            new BombConfig(Template(UnitTemplates.BOMB), Template(UnitTemplates.BOMB_ZONE)),
        ]));
        Root.AddInstance(Towers);
        // Started last, once the services and the adapter have all been added.
        Root.Start();
    }

    public Engine Engine { get; }

    public MonoPool Pool { get; }

    public CompositionRoot Root { get; }

    public TowersAdapter Towers { get; }

    public ObjectTemplate Template(string name) => Engine.Templates.Get(name);

    /// <summary>A launched gate of <paramref name="factor"/> standing at <paramref name="position"/>.</summary>
    public MultiplierController Gate(Vector3 position, int factor)
    {
        SceneObject place = Engine.MainScene.CreateObject("Gate Place");
        place.Position = position;
        MultiplierContainer container = place.AddComponent<MultiplierContainer>();
        // The factor is filled in from JSON, as scene settings are; a factor of 3 gives {
        // "_factor": 3 }.
        SettingsReader.Populate(container, $$"""{ "_factor": {{factor}} }""", "test scene");
        var gate = new MultiplierController(Root, container);
        // A new gate is hidden until its model is launched.
        gate.Model.RaiseLaunch();
        return gate;
    }

    /// <summary>A shot of the blue side at <paramref name="position"/> heading along <paramref name="heading"/>.</summary>
    public ProjectileController Shoot(Vector3 position, Vector3 heading, TowerState state = TowerState.IsSearching)
    {
        // The heading must be neither zero nor straight up or down, where a look rotation has no
        // defined result.
        ProjectileController shot = Pool.Spawn<ProjectileController>(
            Template(UnitTemplates.PROJECTILE), position, MathUtil.LookRotation(heading, MathUtil.Up));
        // A pooled shot may still carry the side and state of its last flight, so Setup follows
        // each spawn.
        shot.Setup(Blue, "Blue", state);
        return shot;
    }

    /// <summary>The projectiles in play now.</summary>
    public List<ProjectileController> Flying()
    {
        var found = new List<ProjectileController>();
        // Inactive objects are left out by default, so shots that went back to the pool are not
        // counted.
        Engine.Scenes.FindComponents(found);
        return found;
    }

    public void RunSeconds(double seconds) => Engine.RunSeconds(seconds);

    public void Dispose()
    {
        // The pooled objects live in the engine's main scene, so the pool goes before the engine.
        Pool.Dispose();
        Engine.Dispose();
    }
}
