/*
 * Builds a running engine, a started composition root and a TowersAdapter, so that tests can drive
 * real tower controllers. The constructor puts templates and scene objects in place first, then
 * adds the services, then starts the root and runs one frame. Make and Launched create towers
 * through the same root, so every tower shares the rig's pool, effects, haptics and health bars.
 * Hit delivers a shot by a direct call, so its outcome can be read at once without running a
 * frame.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Effects;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>
/// Tower controllers on the shots rig with the services they take: a player of side "Blue" whose
/// ability values (charge 7, accuracy 2, speed 0.3) differ from every container default, the game's
/// own health bars and effects, and a camera. No level is open, so captures reach no level model.
/// </summary>
internal sealed class TowerControllerRig : IDisposable
{
    /// <summary>
    /// A fresh container's defaults are charge 10, accuracy 5 and frequency 0.16, so a tower that
    /// reads 7, 2 and 0.3 can only have them from the player.
    /// </summary>
    public const float PLAYER_CHARGE = 7f;
    public const float PLAYER_ACCURACY = 2f;
    public const float PLAYER_SPEED = 0.3f;

    public TowerControllerRig()
    {
        Shots = new ShotsRig();
        TowerTemplates.Register(Engine.Templates, Engine.Physics.Layers);
        Engine.MainScene.CreateObject("Camera").AddComponent<Camera>();
        Pointers = PointerContainersFactory.Build(Engine.MainScene, healthBars: 3);
        Effects = EffectsFactory.Build(Engine.MainScene);
        Haptics = new Haptics(new NullAudio(), Engine.Clock);

        // Each ability stands at 0 and has a list of one value, so the only Speed a tower can get
        // from this player is 0.3.
        var player = new PlayerConfigurationSO(
            "Blue",
            new Dictionary<CurrencyEnum, int>(),
            new Dictionary<AbilityEnum, int> { [AbilityEnum.Speed] = 0, [AbilityEnum.Accuracy] = 0, [AbilityEnum.Charge] = 0 },
            new Dictionary<AbilityEnum, List<float>>
            {
                [AbilityEnum.Speed] = [PLAYER_SPEED],
                [AbilityEnum.Accuracy] = [PLAYER_ACCURACY],
                [AbilityEnum.Charge] = [PLAYER_CHARGE],
            });
        PlayerContainer playerContainer = Engine.MainScene.CreateObject("Player").AddComponent<PlayerContainer>();
        LevelsContainer levels = Engine.MainScene.CreateObject("Levels").AddComponent<LevelsContainer>();
        levels.Configure([new SceneReference("scenes/Level 1.json")]);

        Root = new CompositionRoot();
        Root.AddInstance(Engine);
        Root.AddInstance(Engine.Log);
        Root.AddInstance<IPreferences>(new MemoryPreferences());
        Root.Add<DataManager>();
        Root.AddInstance(Shots.Pool);
        Root.AddInstance(Haptics);
        Root.AddInstance(new HueSiege.Effects.GameSounds(new NullAudio(), new MemoryPreferences(), Engine));
        Root.AddInstance(new RandomSource(3));
        Root.AddInstance(Pointers);
        Root.AddInstance(Effects);
        // The player and its container are passed along as constructor arguments, because neither
        // is added to the root as a service of its own.
        Root.Add<PlayerAdapter>(Creation.OnFirstRequest, player, playerContainer);
        Root.Add<LevelsAdapter>(Creation.OnFirstRequest, new LevelsConfigurationSO(), levels);
        // Made by hand and then added as an instance, so the Towers property and the adapter that
        // controllers receive are the same object.
        Towers = new TowersAdapter(Root, new TowersConfigurationSO(
            [new TowerConfig(Engine.Templates.Get(TowerTemplates.TOWER), Shots.ProjectileTemplate, Shots.ZoneTemplate)]));
        Root.AddInstance(Towers);
        Root.Start();
        // The pointer containers hand out their shared canvas before their first frame.
        Engine.RunFrame();
    }

    public ShotsRig Shots { get; }

    public Engine Engine => Shots.Engine;

    public CompositionRoot Root { get; }

    public UIElementsManager Pointers { get; }

    public UIElementsContainer HealthBars => Pointers.GetContainer(PointerEnum.HealthBar)!;

    public VFXManager Effects { get; }

    public Haptics Haptics { get; }

    public TowersAdapter Towers { get; }

    /// <summary>A tower placement and its controller, made as the towers adapter makes them.</summary>
    public TowerController Make(string layer, Vector3? place = null, bool overrideState = true, Int2? health = null)
    {
        var obj = Engine.MainScene.CreateObject(layer + " Tower");
        // Without a place the tower stands at the origin, so a test with two towers has to give
        // one of them a position.
        obj.Position = place ?? Vector3.Zero;
        TowerContainer container = obj.AddComponent<TowerContainer>()
            .Configure(layer, ColorOf(layer), overrideState, health);
        // The container is handed over explicitly and the root supplies the other constructor
        // arguments, so the services above must be registered by now.
        return Root.Instantiate<TowerController>(container);
    }

    /// <summary>
    /// Raises the launch on top of Make. Tests that only need a tower to be present, such as a
    /// target for a search, stay with Make.
    /// </summary>
    public TowerController Launched(string layer, Vector3? place = null, bool overrideState = true, Int2? health = null)
    {
        TowerController tower = Make(layer, place, overrideState, health);
        tower.Model.RaiseLaunch();
        return tower;
    }

    /// <summary>A shot of <paramref name="layer"/> touching the tower, handed over as the physics would.</summary>
    public void Hit(TowerController tower, string layer, TowerState state = TowerState.None)
    {
        // The shot starts 50 units out on X and Z and flies further away along X, so the physics
        // adds no second contact to the one made below.
        ProjectileController shot = Shots.Shoot(new Vector3(50f, 0f, 50f), Vector3.UnitX, layer, ColorOf(layer));
        // Set before the contact, because a capture can copy the shot's state to the tower.
        shot.State = state;
        tower.Behaviour.OnTriggerEnter(shot.GetComponent<SphereTrigger>()!);
    }

    /// <summary>
    /// Any layer other than "Blue" gets red, so a third side would look the same as "Red".
    /// </summary>
    public static Color ColorOf(string layer) => layer == "Blue" ? ShotsRig.Blue : ShotsRig.Red;

    public static string TextOf(UIElement bar) => bar._texts[0].Text;

    public void Dispose()
    {
        // The root goes first, while the engine that its services were given still exists.
        Root.Dispose();
        Shots.Dispose();
    }
}
