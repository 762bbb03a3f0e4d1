using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>
/// A tower from the game's own template on the shots rig, set up blue with a zone, its requests and
/// callbacks wired to a journal: projectiles come from the rig's pool at the shot origin.
/// </summary>
internal sealed class TowerRig : IDisposable
{
    public TowerRig(double step = 0.25)
    {
        Shots = new ShotsRig();
        Time.Step = step;
        TowerTemplates.Register(Engine.Templates, Engine.Physics.Layers);
        TowerTemplate = Engine.Templates.Get(TowerTemplates.TOWER);
        Tower = Shots.Pool.Spawn<TowerBehaviour>(TowerTemplate, Vector3.Zero, Quaternion.Identity);
        Zone = Shots.Zone("Blue", ShotsRig.Blue);
        Tower.Setup("Blue", ShotsRig.Blue, Zone);
        Tower.SetProjectileRequest(() =>
        {
            Journal.Add("projectile");
            SceneObject origin = Tower.ShotOrigin;
            ProjectileController shot = Shots.Pool.Spawn<ProjectileController>(Shots.ProjectileTemplate, origin.Position, origin.Rotation);
            shot.Setup(ShotsRig.Blue, "Blue", TowerState.None);
            return shot;
        });
        Tower.SetShootCallback(() => Journal.Add("shot"));
        Tower.SetChangeTargetRequest(() => NextTarget);
        Tower.SetDestroyCallback((layer, _, state) => Journal.Add($"destroy {layer} {(int)state}"));
        Tower.SetHealthCallback(h => Journal.Add($"health {h}"));
        Tower.SetPunchCallback(() => Journal.Add("punch"));
    }

    public ShotsRig Shots { get; }

    public Engine Engine => Shots.Engine;

    public ManualTimeSource Time => (ManualTimeSource)Engine.Clock.Source;

    public ObjectTemplate TowerTemplate { get; }

    public TowerBehaviour Tower { get; }

    public SphereZone Zone { get; }

    public List<string> Journal { get; } = new();

    /// <summary>What the tower's next search finds.</summary>
    public Vector3 NextTarget { get; set; }

    public int Count(string entry) => Journal.FindAll(e => e == entry).Count;

    /// <summary>A shot of <paramref name="layer"/> touching the tower, handed over as the physics would.</summary>
    public void Hit(string layer, TowerState state = TowerState.None)
    {
        // Far off and flying away, so the physics adds no contact of its own.
        ProjectileController shot = Shots.Shoot(new Vector3(50f, 0f, 50f), Vector3.UnitX, layer, layer == "Blue" ? ShotsRig.Blue : ShotsRig.Red);
        shot.State = state;
        Tower.OnTriggerEnter(shot.GetComponent<HueSiege.Platform.Physics.SphereTrigger>()!);
    }

    public void Dispose() => Shots.Dispose();
}
