using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>
/// Scene objects made in advance from templates of kind <typeparamref name="O"/>, handed out on
/// request and taken back by deactivating them. Each template has a queue of entries in creation
/// order that stay for the pool's whole life; <see cref="Spawn{T}"/> hands out the first free one
/// and makes one more only when none is free.
/// </summary>
/// <remarks>
/// The hand-out rules are linear scans (the first free entry in creation order, the entry whose
/// object is the one given). Each object the pool makes carries its entry
/// (<see cref="SceneObject.PoolEntry"/>) and each template has a bit set of the free positions,
/// so the pool hands out exactly the objects the scans would, in the same order, without walking
/// thousands of projectiles or looking one up per despawn. The scans themselves are
/// kept behind <c>linearScan</c> as the reference the index is checked and measured against.
/// <para>
/// Every pool listens on <see cref="PoolExtentions.DespawnAction"/> from its creation until
/// <see cref="Dispose"/>. That is an explicit hook rather than a finalizer: a static event keeps
/// its subscribers reachable, so a finalizer would never run while it mattered.
/// </para>
/// Main thread only.
/// </remarks>
public abstract class Pool<O> : IDisposable where O : class
{
    private readonly Dictionary<O, PoolQueue> _pooledObjects = new(ReferenceEqualityComparer.Instance);
    protected readonly SceneObject _instanceContainer;
    private readonly List<SceneObject> _freezedObjects = new();

    // Objects Reserve made that have not been handed out yet.
    private readonly HashSet<SceneObject> _madeAhead = new(ReferenceEqualityComparer.Instance);

    // False when the pool runs on the plain scans; its objects then carry no entry.
    private readonly bool _indexed;
    private readonly Action<SceneObject> _despawnHandler;
    private bool _disposed;

    protected Pool(PoolContainer<O> poolContainer, SceneObject instanceContainer)
        : this(poolContainer, instanceContainer, linearScan: false)
    {
    }

    private protected Pool(PoolContainer<O> poolContainer, SceneObject instanceContainer, bool linearScan)
    {
        ArgumentNullException.ThrowIfNull(poolContainer);
        ArgumentNullException.ThrowIfNull(instanceContainer);
        _instanceContainer = instanceContainer;
        _indexed = !linearScan;

        _despawnHandler = Despawn;
        PoolExtentions.DespawnAction += _despawnHandler;

        try
        {
            List<ContainerTuple<O>> tuples = poolContainer.Tuples;
            for (int i = 0; i < tuples.Count; i++)
            {
                ContainerTuple<O>? tuple = tuples[i];
                if (tuple?.Template == null)
                {
                    throw new InvalidOperationException($"pool settings '{poolContainer.SceneObject?.Name}': entry {i} names no template");
                }

                Prepare(tuple.Template, tuple.Count);
            }
        }
        catch
        {
            // A pool that failed to fill must not stay hooked for the rest of the run.
            Dispose();
            throw;
        }
    }

    /// <summary>True when the pool runs on the plain scans instead of its index.</summary>
    internal bool LinearScan => !_indexed;

    /// <summary>Hands out the first free object of <paramref name="key"/> (one more is made when none is
    /// free), active, and returns its <typeparamref name="T"/> (the object itself when T is a scene object).</summary>
    public virtual T Spawn<T>(O key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_pooledObjects.TryGetValue(key, out PoolQueue? queue))
        {
            Prepare(key, 1);
            if (!_pooledObjects.TryGetValue(key, out queue))
            {
                throw new InvalidOperationException($"the pool made no queue for template '{key}'");
            }
        }

        int position = TakeFirstFree(queue);
        if (position < 0)
        {
            position = Append(queue, CreateObject(key), free: false);
        }

        PoolTuple entry = queue.Entries[position];
        SceneObject obj = entry.obj;
        if (entry.madeAhead)
        {
            entry.madeAhead = false;
            _madeAhead.Remove(obj);
        }

        OnSpawned(obj);
        T? item = ComponentOf<T>(obj);
        if (item == null)
        {
            // A template without the asked-for component is an authoring error; the object goes back first.
            Despawn(obj);
            throw new InvalidOperationException($"template '{key}' makes no {typeof(T).Name}");
        }

        return item;
    }

    /// <summary>Makes objects of <paramref name="pooledObject"/> until its queue holds
    /// <paramref name="count"/>; a queue that already holds as many gains nothing.</summary>
    protected virtual void Prepare(O pooledObject, int count)
    {
        ArgumentNullException.ThrowIfNull(pooledObject);
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"template '{pooledObject}': a pool count cannot be negative");
        }

        if (!_pooledObjects.TryGetValue(pooledObject, out PoolQueue? queue))
        {
            // In the map before the first object is made, so an object is owned from the moment it exists.
            queue = new PoolQueue(this);
            _pooledObjects.Add(pooledObject, queue);
        }

        while (queue.Entries.Count < count)
        {
            Append(queue, CreateObject(pooledObject), free: true);
        }
    }

    /// <summary>
    /// Makes objects of <paramref name="template"/> ahead of need until its queue holds
    /// <paramref name="count"/>, so a busier moment than any before hands out objects that exist
    /// instead of making them then. They are handed out in the same order as objects made on demand
    /// would be (the first free in creation order); until handed out, <see cref="IsMadeAhead"/> tells them.
    /// </summary>
    public void Reserve(O template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        int before = _pooledObjects.TryGetValue(template, out PoolQueue? queue) ? queue.Entries.Count : 0;
        Prepare(template, count);
        List<PoolTuple> entries = _pooledObjects[template].Entries;
        for (int i = before; i < entries.Count; i++)
        {
            entries[i].madeAhead = true;
            _madeAhead.Add(entries[i].obj);
        }
    }

    /// <summary>True for an object <see cref="Reserve"/> made that has not been handed out yet.</summary>
    public bool IsMadeAhead(SceneObject obj) => _madeAhead.Contains(obj);

    /// <summary>Makes one new object from <paramref name="reference"/>.</summary>
    protected abstract SceneObject CreateObject(O reference);

    protected virtual void OnReset(SceneObject item) => item.SetActive(false);

    protected virtual void OnSpawned(SceneObject item) => item.SetActive(true);

    protected virtual void OnUnfreezed(SceneObject item) => item.SetActive(true);

    protected virtual void OnDespawned(SceneObject item) => item.SetActive(false);

    protected virtual void OnCreated(SceneObject item)
    {
        item.SetActive(false);
        item.SetParent(_instanceContainer, worldPositionStays: true);
    }

    protected virtual void OnFreezed(SceneObject item) => item.SetActive(false);

    /// <summary>Returns one object to the pool: its entry turns free and the object inactive. It keeps
    /// its parent, placement and component state. An object this pool did not make is left alone.</summary>
    public void Despawn(SceneObject instance)
    {
        if (instance == null)
        {
            return;
        }

        if (_indexed)
        {
            // Every live pool hears every return: the object's own entry says whether it is this one's.
            if (instance.PoolEntry is not PoolTuple { queue: PoolQueue queue } entry || queue.Owner != this)
            {
                return;
            }

            if (!entry.isFree)
            {
                entry.isFree = true;
                queue.PushFree(entry.position);
            }

            OnDespawned(instance);
            return;
        }

        foreach (KeyValuePair<O, PoolQueue> pair in _pooledObjects)
        {
            List<PoolTuple> entries = pair.Value.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                if (ReferenceEquals(entries[i].obj, instance))
                {
                    entries[i].isFree = true;
                    OnDespawned(instance);
                    return;
                }
            }
        }
    }

    /// <summary>Returns every object of <paramref name="pooledObject"/>, in creation order.</summary>
    public void DespawnAll(O pooledObject)
    {
        if (pooledObject == null || !_pooledObjects.TryGetValue(pooledObject, out PoolQueue? queue))
        {
            return;
        }

        List<PoolTuple> entries = queue.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            Despawn(entries[i].obj);
        }
    }

    /// <summary>Frees and deactivates every object of <paramref name="template"/>, or with
    /// <paramref name="destroy"/> destroys them and forgets the template, so its next spawn starts from nothing.</summary>
    public void ResetAll(O template, bool destroy)
    {
        if (template == null || !_pooledObjects.TryGetValue(template, out PoolQueue? queue))
        {
            return;
        }

        List<PoolTuple> entries = queue.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            PoolTuple entry = entries[i];
            if (destroy)
            {
                entry.obj.Destroy();
            }
            else
            {
                entry.isFree = true;
                OnReset(entry.obj);
            }
        }

        if (!destroy)
        {
            queue.RebuildFree();
            return;
        }

        _pooledObjects.Remove(template);
        for (int i = 0; i < entries.Count; i++)
        {
            SceneObject obj = entries[i].obj;
            if (_indexed)
            {
                obj.PoolEntry = null;
            }

            _madeAhead.Remove(obj);
            // A destroyed object cannot come back into play.
            _freezedObjects.Remove(obj);
        }
    }

    /// <summary>Takes an object out of play without freeing it, so it is not handed out meanwhile.</summary>
    public void Freeze(SceneObject instance)
    {
        if (instance == null || _freezedObjects.Contains(instance))
        {
            return;
        }

        _freezedObjects.Add(instance);
        OnFreezed(instance);
    }

    /// <summary>Brings a frozen object back into play and returns its <typeparamref name="T"/>; null
    /// (and nothing activated) for an object that is not frozen.</summary>
    public T? Unfreeze<T>(SceneObject instance) where T : class
    {
        if (instance == null || !_freezedObjects.Remove(instance))
        {
            return null;
        }

        OnUnfreezed(instance);
        return ComponentOf<T>(instance);
    }

    /// <summary>Stops listening on <see cref="PoolExtentions.DespawnAction"/>. The objects stay where they are.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        PoolExtentions.DespawnAction -= _despawnHandler;
    }

    private static T? ComponentOf<T>(SceneObject obj) where T : class
    {
        object self = obj;
        return self as T ?? obj.GetComponent<T>();
    }

    private int TakeFirstFree(PoolQueue queue)
    {
        if (_indexed)
        {
            return queue.PopFirstFree();
        }

        List<PoolTuple> entries = queue.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].isFree)
            {
                entries[i].isFree = false;
                return i;
            }
        }

        return -1;
    }

    private int Append(PoolQueue queue, SceneObject obj, bool free)
    {
        if (obj == null)
        {
            throw new InvalidOperationException("the pool's CreateObject returned no object");
        }

        int position = queue.Entries.Count;
        var entry = new PoolTuple(obj, free);
        if (_indexed)
        {
            if (obj.PoolEntry != null)
            {
                throw new InvalidOperationException($"'{obj.Name}' is pooled already; CreateObject must make a new object");
            }

            entry.queue = queue;
            entry.position = position;
            obj.PoolEntry = entry;
        }

        queue.Entries.Add(entry);
        if (free && _indexed)
        {
            queue.PushFree(position);
        }

        return position;
    }

    /// <summary>
    /// One template's entries in creation order (append only) and a bit per position that is set
    /// exactly when that entry is free. No bit below <c>_firstWord</c>'s word is set, so the lowest
    /// free position is a word or two away even with thousands of objects made ahead.
    /// </summary>
    private sealed class PoolQueue
    {
        public readonly List<PoolTuple> Entries = new();

        // The pool whose template this is: a return through the hook reaches every pool.
        public readonly Pool<O> Owner;
        private ulong[] _free = Array.Empty<ulong>();
        private int _firstWord;

        public PoolQueue(Pool<O> owner) => Owner = owner;

        /// <summary>Takes the lowest free position and marks its entry taken; -1 when none is free.</summary>
        public int PopFirstFree()
        {
            ulong[] free = _free;
            for (int w = _firstWord; w < free.Length; w++)
            {
                ulong bits = free[w];
                if (bits == 0)
                {
                    continue;
                }

                _firstWord = w;
                int first = (w << 6) + BitOperations.TrailingZeroCount(bits);
                free[w] = bits & (bits - 1);
                Entries[first].isFree = false;
                return first;
            }

            _firstWord = free.Length;
            return -1;
        }

        public void PushFree(int position)
        {
            int w = position >> 6;
            if (w >= _free.Length)
            {
                // Grows only as the pool grows, never in a warm spawn or despawn.
                Array.Resize(ref _free, Math.Max(w + 1, Math.Max(_free.Length * 2, (Entries.Count + 63) >> 6)));
            }

            _free[w] |= 1UL << (position & 63);
            if (w < _firstWord)
            {
                _firstWord = w;
            }
        }

        /// <summary>Sets the bits again from the entries' marks.</summary>
        public void RebuildFree()
        {
            int words = (Entries.Count + 63) >> 6;
            if (_free.Length < words)
            {
                Array.Resize(ref _free, words);
            }

            Array.Clear(_free);
            _firstWord = 0;
            for (int i = 0; i < Entries.Count; i++)
            {
                if (Entries[i].isFree)
                {
                    _free[i >> 6] |= 1UL << (i & 63);
                }
            }
        }
    }
}
