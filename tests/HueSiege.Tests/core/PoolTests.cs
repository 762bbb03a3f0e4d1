/*
 * Checks the object pool: which object a spawn hands out, when the pool grows, and what
 * despawning, freezing, reserving and resetting leave behind. Most cases run twice, once with the
 * indexed search for a free object and once with the linear scan, as both must behave alike. A
 * last test drives two pools, one of each kind, through the same random operations and compares
 * their answers. Pools made here are collected in one list, so that they are unhooked from the
 * shared despawn event when a test ends.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Core;

// Pools hook a process-wide despawn event, so these tests run apart from the rest: no other
// test's pool is called from here, and no other test's despawn reaches these pools.
[Collection(HookCollection.NAME)]
public sealed class PoolTests : IDisposable
{
    private readonly Engine _engine = new(new ManualTimeSource());
    private readonly List<MonoPool> _pools = new();
    /// <summary>
    /// Parent of the objects made by pools from NewPool, so its children, in creation order, show
    /// how many objects exist and which came first.
    /// </summary>
    private readonly SceneObject _instances;
    private readonly ObjectTemplate _shot = new("Shot", static o => o.AddComponent<Shot>());
    /// <summary>
    /// Builds the same component as the other template, so only the template itself can tell the
    /// two kinds of object apart.
    /// </summary>
    private readonly ObjectTemplate _zone = new("Zone", static o => o.AddComponent<Shot>());

    public PoolTests()
    {
        _instances = _engine.MainScene.CreateObject("Instances");
    }

    /// <summary>
    /// The pools go before the engine whose objects they hold. One test disposes a pool itself and
    /// leaves it in the list, so a second Dispose has to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (MonoPool pool in _pools)
        {
            pool.Dispose();
        }

        _engine.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstSpawnOfAnUnlistedTemplateMakesOneTakenActiveObject(bool linear)
    {
        // The parent is moved so that world and local positions differ: the object must stand at
        // (1, 2, 3) in the world, not at (11, 2, 3).
        _instances.LocalPosition = new Vector3(10, 0, 0);
        MonoPool pool = NewPool(linear);

        Shot first = pool.Spawn<Shot>(_shot, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Single(_instances.Children);
        Assert.Same(_instances, first.SceneObject.Parent);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), first.SceneObject.Position);
        Assert.NotSame(first, pool.Spawn<Shot>(_shot)); // the first one is taken
        Assert.Equal(2, _instances.Children.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATemplateWithNothingFreeGrowsByOneAndTheNewOneComesBack(bool linear)
    {
        MonoPool pool = NewPool(linear, (_shot, 2));
        SceneObject a = pool.Spawn<SceneObject>(_shot);
        pool.Spawn<SceneObject>(_shot);

        SceneObject grown = pool.Spawn<SceneObject>(_shot);
        Assert.Equal(3, _instances.Children.Count);
        Assert.Same(grown, _instances.Children[2]);

        pool.Despawn(grown);
        // The other two are taken, so the one just returned is the only free object and has to
        // come back.
        Assert.Same(grown, pool.Spawn<SceneObject>(_shot));
        pool.Despawn(grown);
        // The later object was freed first, yet the earlier one is handed out: creation order
        // decides, not the order of return.
        pool.Despawn(a);
        Assert.Same(a, pool.Spawn<SceneObject>(_shot)); // the first free in creation order
        Assert.Equal(3, _instances.Children.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReservedObjectsAreHandedOutInCreationOrderAndHoldThePeakWithoutGrowing(bool linear)
    {
        MonoPool pool = NewPool(linear);
        pool.Reserve(_shot, 3);
        // Three objects already cover a reserve of two, so none is added and none removed.
        pool.Reserve(_shot, 2); // a reserve never shrinks
        var made = _instances.Children.ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made, o => Assert.True(pool.IsMadeAhead(o) && !o.ActiveInHierarchy));

        // The peak the reserve was made for: the very objects, in creation order, and none more.
        var spawned = new[] { pool.Spawn<SceneObject>(_shot), pool.Spawn<SceneObject>(_shot), pool.Spawn<SceneObject>(_shot) };
        Assert.Equal(made, spawned);
        Assert.Equal(3, _instances.Children.Count);
        // An object counts as made ahead only until its first use, and later despawning it does
        // not bring the mark back for the next spawn.
        Assert.All(made, o => Assert.False(pool.IsMadeAhead(o)));

        pool.Despawn(spawned[1]);
        Assert.Same(spawned[1], pool.Spawn<SceneObject>(_shot));

        // Past the reserve the pool grows as before.
        SceneObject grown = pool.Spawn<SceneObject>(_shot);
        Assert.Equal(4, _instances.Children.Count);
        Assert.False(pool.IsMadeAhead(grown));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DespawnOfAForeignObjectDoesNothingAndOfAFreeOneLeavesItFreeOnce(bool linear)
    {
        MonoPool pool = NewPool(linear, (_shot, 1));
        // Made outside the pool, so despawning it must leave it active.
        SceneObject foreign = _engine.MainScene.CreateObject("Foreign");
        SceneObject free = _instances.Children[0];

        pool.Despawn(foreign);
        pool.Despawn(free);
        pool.Despawn(free);

        Assert.True(foreign.ActiveSelf);
        Assert.False(free.ActiveSelf);
        Assert.Same(free, pool.Spawn<SceneObject>(_shot));
        Assert.NotSame(free, pool.Spawn<SceneObject>(_shot)); // freed twice is still one free entry
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DespawnAllFreesEveryObjectOfItsTemplateOnly(bool linear)
    {
        MonoPool pool = NewPool(linear);
        pool.DespawnAll(_zone); // never spawned: no queue, no object
        Assert.Empty(_instances.Children);

        SceneObject a = pool.Spawn<SceneObject>(_shot);
        SceneObject b = pool.Spawn<SceneObject>(_shot);
        SceneObject zone = pool.Spawn<SceneObject>(_zone);
        // One object is already free when the whole template is despawned. It must not be entered
        // as free a second time, so the next two spawns give two different objects.
        pool.Despawn(a);
        pool.DespawnAll(_shot);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(zone.ActiveSelf);
        Assert.Same(a, pool.Spawn<SceneObject>(_shot));
        Assert.Same(b, pool.Spawn<SceneObject>(_shot));
    }

    /// <summary>
    /// The counts are not added up: 5 and 8 make 8 objects, not 13, in either order, and a first
    /// count of 0 does not hold back the 3 that follow.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 8)]
    [InlineData(8, 5, 8)]
    [InlineData(0, 3, 3)]
    public void ATemplateListedTwiceIsMadeUpToTheLargerCount(int first, int second, int made)
    {
        MonoPool pool = NewPool(false, (_shot, first), (_shot, second));

        Assert.Equal(made, _instances.Children.Count);
        Assert.All(_instances.Children, o => Assert.False(o.ActiveSelf));
        Assert.Same(_instances.Children[0], pool.Spawn<SceneObject>(_shot));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetAllWithDestroyForgetsTheTemplate(bool linear)
    {
        MonoPool pool = NewPool(linear, (_shot, 2));
        SceneObject taken = pool.Spawn<SceneObject>(_shot);
        // The object is both taken and frozen at the reset, so the checks below cover the loss of
        // both marks.
        pool.Freeze(taken);

        pool.ResetAll(_shot, destroy: true);
        // A frame runs before the checks so that a destruction carried out during the frame is
        // complete.
        _engine.RunFrame();

        Assert.True(taken.IsDestroyed);
        Assert.Empty(_instances.Children);
        Assert.Null(pool.Unfreeze<Shot>(taken));
        pool.Despawn(taken); // no longer the pool's: nothing happens
        SceneObject fresh = pool.Spawn<SceneObject>(_shot);
        Assert.False(fresh.IsDestroyed);
        Assert.Single(_instances.Children);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetAllWithoutDestroyFreesAndKeeps(bool linear)
    {
        MonoPool pool = NewPool(linear, (_shot, 3));
        SceneObject a = pool.Spawn<SceneObject>(_shot);
        SceneObject b = pool.Spawn<SceneObject>(_shot);

        pool.ResetAll(_shot, destroy: false);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Same(a, pool.Spawn<SceneObject>(_shot));
        Assert.Same(b, pool.Spawn<SceneObject>(_shot));
        // The third object was free all along and keeps its place behind the two that were reset,
        // and no fourth is made.
        Assert.Same(_instances.Children[2], pool.Spawn<SceneObject>(_shot));
        Assert.Equal(3, _instances.Children.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FreezingKeepsAnObjectTakenAndOnlyAFrozenOneUnfreezes(bool linear)
    {
        MonoPool pool = NewPool(linear, (_shot, 2));
        // This one is never frozen. It is spawned and returned below, so it is merely free when
        // Unfreeze and Respawn are tried on it.
        SceneObject never = _instances.Children[1];
        SceneObject frozen = pool.Spawn<SceneObject>(_shot);

        pool.Freeze(frozen);
        Assert.False(frozen.ActiveSelf);
        Assert.Same(never, pool.Spawn<SceneObject>(_shot)); // the frozen one is still taken
        pool.Despawn(never);

        Assert.Null(pool.Unfreeze<Shot>(never));
        Assert.False(never.ActiveSelf);
        // Respawn places the object before it matters whether it was frozen: the call gives null
        // and the object stays inactive, but its position has changed.
        Assert.Null(pool.Respawn<Shot>(never, new Vector3(4, 0, 4), Quaternion.Identity));
        Assert.False(never.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 4), never.Position);

        Shot? back = pool.Respawn<Shot>(frozen, new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.Same(frozen.GetComponent<Shot>(), back);
        Assert.True(frozen.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 7), frozen.Position);
    }

    [Fact]
    public void ATemplateWithoutTheAskedComponentFailsByNameAndGivesTheObjectBack()
    {
        var bare = new ObjectTemplate("Bare", static _ => { });
        MonoPool pool = NewPool(false, (bare, 1));

        // The object is taken before the missing component is noticed, so the pool has to put it
        // back. Otherwise a failed spawn would use up an object.
        var error = Assert.Throws<InvalidOperationException>(() => pool.Spawn<Shot>(bare));

        Assert.Contains("Bare", error.Message);
        Assert.False(_instances.Children[0].ActiveSelf);
        Assert.Same(_instances.Children[0], pool.Spawn<SceneObject>(bare));
    }

    [Fact]
    public void OnlyThePoolThatMadeAnObjectFreesItThroughTheHook()
    {
        MonoPool owner = NewPool(false, (_shot, 1));
        SceneObject otherInstances = _engine.MainScene.CreateObject("Other instances");
        // Has its own settings and its own parent but uses the same template, so only the record
        // of which pool made an object can separate the two.
        var other = new MonoPool(new SceneObject("Settings").AddComponent<MonoPoolContainer>(), otherInstances);
        _pools.Add(other);
        Shot mine = owner.Spawn<Shot>(_shot);
        Shot theirs = other.Spawn<Shot>(_shot);

        // These calls go through the shared hook and name no pool. The null reference and the
        // object that is no component have to pass without an exception.
        mine.Despawn();
        ((IPoolable)null!).Despawn();
        new LooseShot().Despawn(); // not a component: nothing to return

        Assert.False(mine.SceneObject.ActiveSelf);
        Assert.True(theirs.SceneObject.ActiveSelf);
        Assert.Same(mine, owner.Spawn<Shot>(_shot));
        // A different object comes back because the first is still taken: the other pool ignored
        // the despawn of an object it did not make.
        Assert.NotSame(theirs, other.Spawn<Shot>(_shot));

        other.Dispose(); // unhooked: the hook no longer reaches it
        theirs.Despawn();
        Assert.True(theirs.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnObjectAnotherPoolMadeCannotJoinThisOne()
    {
        MonoPool owner = NewPool(false, (_shot, 1));
        SceneObject made = owner.Spawn<SceneObject>(_shot);
        // Asks for one object, which makes the pool call CreateObject while it is still being
        // constructed and receive the one the owner already holds.
        var settings = new SceneObject("Settings").AddComponent<MonoPoolContainer>().Add(_shot, 1);

        var error = Assert.Throws<InvalidOperationException>(() => new Lender(settings, _instances, made));

        Assert.Contains("pooled already", error.Message);
        made.GetComponent<Shot>()!.Despawn(); // the pool that failed to fill is not hooked
        // The despawn must still reach the owner, which shows that the failed attempt did not take
        // the object from it.
        Assert.False(made.ActiveSelf);
        Assert.Same(made, owner.Spawn<SceneObject>(_shot));
    }

    [Fact]
    public void TheIndexHandsOutWhatTheScansWouldOnARandomWorkload()
    {
        // Both run in the same scene and differ only in how they search. The linear scan serves as
        // the reference for the indexed one.
        var indexed = new Workload(_engine.MainScene, _pools, linear: false);
        var linear = new Workload(_engine.MainScene, _pools, linear: true);

        // The fixed seed repeats the same sequence on every run, so a mismatch can be reproduced.
        var random = new Random(20240613);
        for (int step = 0; step < 6000; step++)
        {
            int op = random.Next(100);
            int template = random.Next(Workload.TEMPLATES);
            int pick = random.Next(1 << 20);
            // Both get the same three numbers. The pick is reduced to an object number inside
            // Apply, which selects matching objects as long as both pools have made equally many.
            Assert.Equal(linear.Apply(op, template, pick), indexed.Apply(op, template, pick));
        }

        Assert.Equal(linear.Made.Count, indexed.Made.Count);
        // Return codes such as -1 say nothing about the effect, so the final active state is
        // compared object by object.
        for (int i = 0; i < linear.Made.Count; i++)
        {
            Assert.Equal(linear.Made[i].ActiveSelf, indexed.Made[i].ActiveSelf);
        }
    }

    /// <summary>
    /// Builds a pool over the shared parent with the listed counts and adds it to the list for
    /// clean-up. A pool made without this method has to be added by hand, or it stays hooked after
    /// its test.
    /// </summary>
    private MonoPool NewPool(bool linear, params (ObjectTemplate Template, int Count)[] tuples)
    {
        var settings = new SceneObject("Pool settings").AddComponent<MonoPoolContainer>();
        foreach ((ObjectTemplate template, int count) in tuples)
        {
            settings.Add(template, count);
        }

        var pool = new MonoPool(settings, _instances, linear);
        // Makes sure that the requested search is really in use, as the paired cases would
        // otherwise test the same one twice.
        Assert.Equal(linear, pool.LinearScan);
        _pools.Add(pool);
        return pool;
    }

    [CollectionDefinition(NAME, DisableParallelization = true)]
    public sealed class HookCollection
    {
        public const string NAME = "Pool despawn hook";
    }

    public sealed class Shot : Component, IPoolable
    {
        /// <summary>
        /// Set by Workload alone, to the number of the object in creation order.
        /// </summary>
        public int Id;
    }

    private sealed class LooseShot : IPoolable
    {
    }

    /// <summary>A pool whose every new object is one that exists already.</summary>
    private sealed class Lender(PoolContainer<ObjectTemplate> settings, SceneObject instances, SceneObject given)
        : Pool<ObjectTemplate>(settings, instances)
    {
        // Set before the base constructor fills the pool.
        private readonly SceneObject _given = given;

        /// <summary>
        /// Runs from within the base constructor, which works because C# runs a class's field
        /// initializers before it calls the base constructor.
        /// </summary>
        protected override SceneObject CreateObject(ObjectTemplate reference) => _given;
    }

    /// <summary>One pool driven by a stream of random operations; each returns what it handed out.</summary>
    private sealed class Workload
    {
        public const int TEMPLATES = 3;

        private readonly MonoPool _pool;
        private readonly ObjectTemplate[] _templates = new ObjectTemplate[TEMPLATES];

        public Workload(Scene scene, List<MonoPool> pools, bool linear)
        {
            // Objects are numbered in the order this pool makes them, so two pools compare by number.
            for (int i = 0; i < TEMPLATES; i++)
            {
                _templates[i] = new ObjectTemplate("T" + i, o =>
                {
                    // The number is taken before the object is added, so the first gets 0 and an
                    // Id is also the object's index in Made.
                    o.AddComponent<Shot>().Id = Made.Count;
                    Made.Add(o);
                });
            }

            var settings = new SceneObject("Settings").AddComponent<MonoPoolContainer>();
            // Eight objects are made at the start, so Made is not empty when Apply divides by its
            // count. The third template is left out on purpose of the list, so it begins with
            // nothing and grows on demand.
            settings.Add(_templates[0], 6).Add(_templates[1], 2);
            _pool = new MonoPool(settings, scene.CreateObject("Instances"), linear);
            pools.Add(_pool);
        }

        /// <summary>
        /// Nothing is removed from this list, so later steps may also pick objects that a reset has
        /// destroyed, and both pools have to treat those alike.
        /// </summary>
        public List<SceneObject> Made { get; } = new();

        /// <summary>
        /// The operation is a number from 0 to 99, and the bounds set the shares: 42 in 100 are
        /// spawns, 35 single despawns and 2 destroying resets. Results are negative codes except
        /// where an object is handed out, whose Id is zero or more, so the two cannot be confused.
        /// </summary>
        public int Apply(int op, int template, int pick)
        {
            ObjectTemplate key = _templates[template];
            SceneObject some = Made[pick % Made.Count];
            switch (op)
            {
                case < 42:
                    return _pool.Spawn<Shot>(key).Id;
                case < 44:
                    // Queues of a few hundred, so the free positions run over several words.
                    _pool.Reserve(key, 40 + (pick % 200));
                    return -7;
                case < 45:
                    return _pool.IsMadeAhead(some) ? -8 : -9;
                case < 80:
                    _pool.Despawn(some);
                    return -1;
                case < 84:
                    _pool.DespawnAll(key);
                    return -2;
                case < 87:
                    _pool.ResetAll(key, destroy: false);
                    return -3;
                case < 89:
                    _pool.ResetAll(key, destroy: true);
                    return -4;
                case < 95:
                    _pool.Freeze(some);
                    return -5;
                default:
                    // Respawn gives null for an object that is not frozen, which becomes -6.
                    return _pool.Respawn<Shot>(some, Vector3.Zero, Quaternion.Identity)?.Id ?? -6;
            }
        }
    }
}
