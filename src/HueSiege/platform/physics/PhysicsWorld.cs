using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Trigger physics of one engine. Every step it finds the pairs of volumes that meet, and for each
/// pair that did not meet on the step before it calls <see cref="Component.OnTriggerEnter"/> on every
/// live component of both objects. A pair that stops meeting can enter again later; a pair whose
/// volume left (disabled, deactivated, destroyed) is forgotten, so coming back is a new enter.
/// <para>
/// Which pairs are looked at: layers must meet in <see cref="Layers"/>; groups must not ignore each
/// other (<see cref="IgnoreGroups"/>); still volumes meet moving ones, never each other; two volumes
/// of one object never meet. The parts of a step:
/// </para>
/// <list type="bullet">
/// <item><see cref="VolumeSets"/>: the still and the moving volumes and their moves between the sets;
/// still volumes sit in a grid (<see cref="StillSet"/>), moving ones are refreshed and swept each step
/// (<see cref="MovingSet"/>).</item>
/// <item><see cref="StillWalk"/>: moving volumes against the still grid.</item>
/// <item><see cref="MoverPairs"/>: moving volumes against each other, through a grid hashed by group.</item>
/// <item><see cref="BruteForcePairs"/>: every pair tested, the reference the grids are checked against.</item>
/// <item><see cref="PairMemory"/>: which pairs met on the step before, and so which are new.</item>
/// <item>Dispatch, here: the new pairs' handlers, in the order the pairs were found; a pair whose
/// object's only handler says the contact changes nothing (<see cref="Component.ContactChangesNothing"/>) is left out.</item>
/// <item><see cref="RayWalk"/>: the nearest volume along a ray.</item>
/// </list>
/// <para>
/// Moving volumes are swept from where they were on the previous step, so nothing fast slips through
/// something thin. The sweep is a translation of the current shape; turning and resizing are taken as
/// they are at the end of the step.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    // What a reserve allows per moving volume: a shot over a field of cubes meets a few at a time.
    private const int PARTNERS_PER_MOVER = 4;

    // Zones flooding the field at once that a reserve allows for: the winner's and one more.
    private const int FLOODING_ZONES = 2;

    private readonly Engine _engine;
    private readonly PairFilter _filter = new();
    private readonly PairMemory _pairs = new();
    private readonly WorkCount _work = new();
    private readonly VolumeSets _volumes;
    private readonly StillWalk _stillWalk;
    private readonly MoverPairs _moverPairs;
    private readonly BruteForcePairs _bruteForce;
    private readonly RayWalk _rays;
    private bool _stepping;

    // Volumes given a mark for one step alone, taken back as the next step's contacts go out.
    private TriggerVolume?[] _stepMarks = new TriggerVolume?[64];
    private int _stepMarkCount;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _volumes = new VolumeSets(this, _pairs);
        _stillWalk = new StillWalk(_volumes, _filter, _pairs, _work);
        _moverPairs = new MoverPairs(_volumes.Moving, _filter, _pairs, _work);
        _bruteForce = new BruteForcePairs(_volumes, _filter, _pairs, _moverPairs, _work);
        _rays = new RayWalk(_volumes);
    }

    /// <summary>Layer names and the matrix of layers that meet; every layer meets every other until set.</summary>
    public PhysicsLayers Layers
    {
        get => _filter.Layers;
        set => _filter.Layers = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Edge of a broadphase grid cell in world units; about the size of the common volumes works best.</summary>
    public float CellSize
    {
        get => _volumes.Still.CellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be a positive number");
            }

            _volumes.Still.CellSize = value;
        }
    }

    public int StillVolumeCount => _volumes.Still.Count;

    public int MovingVolumeCount => _volumes.Moving.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> more moving volumes than there are now, so that many
    /// joining later (a level's shots, made ahead as it opens) grow nothing in a step of play; and
    /// for their partners: a few still volumes each, and every still volume twice over for the
    /// zones that flood the whole field when a level is won.
    /// </summary>
    public void ReserveMoving(int count)
    {
        int moving = _volumes.Moving.Count + Math.Max(0, count);
        _volumes.Moving.Reserve(moving);
        if (_stepMarks.Length < moving)
        {
            Array.Resize(ref _stepMarks, moving);
        }

        _pairs.ReservePartners((moving * PARTNERS_PER_MOVER) + (_volumes.Still.Count * FLOODING_ZONES));
    }

    /// <summary>Pairs of volumes that met on the last step.</summary>
    public int OverlapCount => _pairs.Count;

    /// <summary>
    /// Grid entries and direct pairs looked at in the last step: the broadphase's work. Counted only
    /// while <see cref="CountWork"/> is on, and 0 otherwise.
    /// </summary>
    internal int CandidatesVisited => _work.Visited;

    /// <summary>Pairs whose shapes were tested in the last step; counted as <see cref="CandidatesVisited"/> is.</summary>
    internal int PairsTested => _work.Tested;

    /// <summary>
    /// Makes steps count <see cref="CandidatesVisited"/> and <see cref="PairsTested"/>, for tests and
    /// benchmarks; play runs without counting.
    /// </summary>
    internal bool CountWork { get; set; }

    /// <summary>Tests every pair instead of using the grids; the reference the grids are checked against.</summary>
    internal bool BruteForce { get; set; }

    /// <summary>
    /// Asks the objects as well whenever two contact marks leave a contact out, and throws when
    /// neither says the contact changes nothing: for tests, which play whole levels with it on.
    /// </summary>
    internal bool CheckContactMarks { get; set; }

    /// <summary>Contacts the marks left out while <see cref="CheckContactMarks"/> was on.</summary>
    internal int ContactsLeftOutByMarks { get; private set; }

    /// <summary>
    /// What the last step took of a moving volume of this world (its shape, layer and group), for
    /// tests that hold it to what the volume and its object say now.
    /// </summary>
    internal (WorldShape Shape, int Layer, int Group) MovingStateOf(TriggerVolume volume)
    {
        if (volume.World != this || volume.InStillSet || volume.Slot < 0)
        {
            throw new InvalidOperationException($"'{volume.SceneObject.Path}' has no moving volume in this world");
        }

        MovingEntry e = _volumes.Moving.Entries[volume.Slot];
        return (_volumes.Moving.ShapeAt(volume.Slot), e.Layer, e.Group);
    }

    /// <summary>Takes the layers and the cell size of a settings file.</summary>
    public void Configure(PhysicsSettings settings)
    {
        Layers = settings.Layers;
        CellSize = settings.CellSize;
    }

    /// <summary>Sets whether volumes of groups <paramref name="a"/> and <paramref name="b"/> (0..31) ever meet.</summary>
    public void IgnoreGroups(int a, int b, bool ignore = true)
    {
        if ((uint)a >= PhysicsLayers.MAX_LAYERS || (uint)b >= PhysicsLayers.MAX_LAYERS)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"groups must be 0..31, got {a} and {b}");
        }

        _filter.IgnoreGroups(a, b, ignore);
    }

    public bool GroupsMeet(int a, int b) => _filter.GroupsMeet(a, b);

    // ---- Volumes come and go ----

    internal void Add(TriggerVolume volume)
    {
        if (volume.World == this)
        {
            return;
        }

        if ((uint)volume.Group >= PhysicsLayers.MAX_LAYERS)
        {
            throw new ArgumentOutOfRangeException(
                nameof(volume), volume.Group, $"{volume.GetType().Name} on '{volume.SceneObject.Path}': Group must be 0..31");
        }

        _volumes.Add(volume);
    }

    internal void Remove(TriggerVolume volume)
    {
        if (volume.World == this)
        {
            _volumes.Remove(volume);
        }
    }

    internal void ResetMotion(TriggerVolume volume)
    {
        if (volume.World == this && !volume.InStillSet)
        {
            _volumes.Moving.ResetMotion(volume.Slot);
        }
    }

    /// <summary>
    /// Marks the still entries of <paramref name="obj"/> for a fresh look at its layer and transform;
    /// what the object said of their contacts was said of the layer and place it had.
    /// </summary>
    internal void OnStillObjectChanged(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TriggerVolume { InStillSet: true, Slot: >= 0 } v && v.World == this)
            {
                _volumes.Still.MarkObjectChanged(v.Slot);
                v.Mark = ContactMark.None;
            }
        }
    }

    /// <summary>
    /// Gives <paramref name="volume"/> a mark for the contacts of the step under way alone (or of
    /// the next one, asked between steps): it is taken back before the contacts of the step after go
    /// out. A mark is only a kept answer, so when too many are kept at once the rest are not.
    /// </summary>
    internal void MarkForThisStep(TriggerVolume volume, ContactMark mark)
    {
        if (_stepMarkCount < _stepMarks.Length)
        {
            volume.Mark = mark;
            _stepMarks[_stepMarkCount++] = volume;
        }
    }

    /// <summary>A volume in this world took a new mark: the copy beside its entry follows.</summary>
    internal void OnMarkSet(TriggerVolume volume)
    {
        if (volume.InStillSet)
        {
            _volumes.Still.VolumeMarks[volume.Slot].Mark = volume.Mark;
        }
        else
        {
            _volumes.Moving.VolumeMarks[volume.Slot].Mark = volume.Mark;
        }
    }

    /// <summary>A volume's own settings changed: it is looked at again in the next step.</summary>
    internal void OnVolumeChanged(TriggerVolume volume)
    {
        if (volume.World != this || volume.Slot < 0)
        {
            return;
        }

        if (volume.InStillSet)
        {
            _volumes.Still.MarkChanged(volume.Slot);
        }
        else
        {
            _volumes.Moving.VolumeChanged(volume.Slot);
        }
    }

    // ---- The step ----

    /// <summary>Finds this step's new overlaps and calls the contact handlers of both objects.</summary>
    public void Step()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("a physics step cannot start from inside a contact handler");
        }

        _stepping = true;
        try
        {
            _volumes.SyncMoving();
            _volumes.SyncStill();
            _work.Clear();
            _pairs.BeginStep();
            if (CountWork)
            {
                FindPairs<WorkCount.On>();
            }
            else
            {
                FindPairs<WorkCount.Off>();
            }

            Dispatch();
        }
        finally
        {
            _pairs.EndStep();
            _stepping = false;
        }
    }

    private void FindPairs<TTally>()
        where TTally : struct, WorkCount.ITally
    {
        if (BruteForce)
        {
            _bruteForce.MeetAll<TTally>();
            return;
        }

        _stillWalk.MeetAll<TTally>();
        _moverPairs.MeetAll<TTally>();
    }

    private void Dispatch()
    {
        TakeBackStepMarks();

        // Only the walks add pairs, and no walk runs while the handlers do. The sets' arrays are
        // read again after each call into the objects, which may grow them.
        ReadOnlySpan<PairMemory.Enter> enters = CollectionsMarshal.AsSpan(_pairs.Enters);
        MovingSet movingSet = _volumes.Moving;
        StillSet stillSet = _volumes.Still;
        VolumeMark[] moving = movingSet.VolumeMarks;
        VolumeMark[] still = stillSet.VolumeMarks;
        for (int k = 0; k < enters.Length; k++)
        {
            ref readonly PairMemory.Enter e = ref enters[k];

            // A contact that changes nothing is left out: most paint crossing its own side's field.
            // The two marks say so without a look at either object, when they can; and a pair whose
            // volumes are still in the slots where they met is told from the sets' own arrays,
            // without a look at either volume.
            Beside beside = e.MovingSlot >= 0 ? LookBeside(in e, moving, still) : Beside.Unknown;
            if (beside == Beside.LeftOut)
            {
                if (CheckContactMarks)
                {
                    CheckMarkedContact(e.A, e.B);
                    (moving, still) = (movingSet.VolumeMarks, stillSet.VolumeMarks);
                }

                continue;
            }

            // A handler earlier in this step may have taken one of the two away: the pair is gone then.
            if (beside == Beside.Unknown && (e.A.Serial != e.SerialA || e.B.Serial != e.SerialB || Marked(e.A, e.B)))
            {
                continue;
            }

            if (!Inert(e.A, e.B) && !Inert(e.B, e.A))
            {
                Deliver(e.A.SceneObject, e.B);
                Deliver(e.B.SceneObject, e.A);
            }

            (moving, still) = (movingSet.VolumeMarks, stillSet.VolumeMarks);
        }
    }

    private enum Beside : byte
    {
        // One of the two left its slot: the volumes themselves are asked.
        Unknown,

        // Both in place, and their marks leave the contact out.
        LeftOut,

        // Both in place, and the marks do not decide.
        InPlace,
    }

    // A moving volume and a still one, from their sets' copies of serial and mark.
    private static Beside LookBeside(in PairMemory.Enter e, VolumeMark[] moving, VolumeMark[] still)
    {
        ref readonly VolumeMark a = ref moving[e.MovingSlot];
        ref readonly VolumeMark b = ref still[e.StillSlot];
        if (a.Serial != e.SerialA || b.Serial != e.SerialB)
        {
            return Beside.Unknown;
        }

        return !a.Mark.IsNone && a.Mark.Agrees(b.Mark) ? Beside.LeftOut : Beside.InPlace;
    }

    private void TakeBackStepMarks()
    {
        for (int i = 0; i < _stepMarkCount; i++)
        {
            _stepMarks[i]!.Mark = ContactMark.None;
            _stepMarks[i] = null;
        }

        _stepMarkCount = 0;
    }

    private bool Marked(TriggerVolume a, TriggerVolume b)
    {
        if (!MarksLeaveOut(a, b))
        {
            return false;
        }

        if (CheckContactMarks)
        {
            CheckMarkedContact(a, b);
        }

        return true;
    }

    // Out of line for the simulation benchmark's realtimeFactor (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CheckMarkedContact(TriggerVolume a, TriggerVolume b)
    {
        if (!MarksLeaveOut(a, b))
        {
            throw new InvalidOperationException(
                $"the marks kept beside '{a.SceneObject.Path}' and '{b.SceneObject.Path}' are not the marks of their volumes");
        }

        if (!Inert(a, b) && !Inert(b, a))
        {
            throw new InvalidOperationException(
                $"the contact marks of '{a.SceneObject.Path}' and '{b.SceneObject.Path}' say their contact changes nothing; their objects do not");
        }

        ContactsLeftOutByMarks++;
    }

    // A moving volume and a still one whose volumes carry the same mark: their contact changes nothing.
    private static bool MarksLeaveOut(TriggerVolume a, TriggerVolume b) =>
        !a.Mark.IsNone && a.InStillSet != b.InStillSet && a.Mark.Agrees(b.Mark);

    private static bool Inert(TriggerVolume own, TriggerVolume other) =>
        own.ContactHandler is { Live: true } handler && handler.ContactChangesNothing(other);

    // Out of line for the simulation benchmark's realtimeFactor (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Deliver(SceneObject target, TriggerVolume other)
    {
        Component[]? handlers = target.TriggerHandlers;
        if (handlers == null)
        {
            return;
        }

        // Read again each round: a handler may add another.
        for (int i = 0; i < (handlers = target.TriggerHandlers!).Length; i++)
        {
            Component c = handlers[i];
            if (!c.Live)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _engine.ReportException(e);
            }
        }
    }

    // ---- Queries ----

    /// <summary>
    /// The nearest volume on a layer in <paramref name="mask"/> that the ray enters within
    /// <paramref name="maxDistance"/>, still and moving volumes alike. A volume holding the ray's
    /// origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f) || mask.Value == 0 || !WorldReach.Holds(new Bounds(ray.Origin, Vector3.Zero)))
        {
            return false;
        }

        // Still volumes may have come, gone or moved since the last step.
        _volumes.SyncStill();
        return _rays.Nearest(new Ray(ray.Origin, ray.Direction / len), maxDistance, mask, out hit);
    }

    /// <summary>The nearest volume in <paramref name="mask"/> under a screen point (pixels from the top-left) of a camera.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, LayerMask mask, out RaycastHit hit) =>
        Raycast(camera.ScreenPointToRay(screenPoint, _engine.Screen), float.PositiveInfinity, mask, out hit);
}
