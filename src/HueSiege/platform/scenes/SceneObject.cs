using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// A node of the scene graph: a name, an active flag, a physics layer, a parent and children,
/// a transform and a list of components. Objects are built detached (no lifecycle calls) and
/// come alive when attached to a loaded scene, so builders and loaders can set fields first.
/// </summary>
public sealed class SceneObject
{
    // A flying shot's move reads and writes the fields from StillWorld to _worldMatrix every frame,
    // and drawing it reads them again: the order of the declarations keeps them side by side in a
    // few cache lines, with the rarely used bulk after them. Why this order does it, and what it
    // saved: docs/performance.md, "A shot's move in fewer lines".
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _name;
    private Scene? _scene;
    private Component[]? _triggerHandlers;

    // The physics world holding still volumes of this object, told when the layer or the transform
    // changes: it then need not read ten thousand objects every step to find the few that did.
    internal Physics.PhysicsWorld? StillWorld;

    // The moving set holding moving volumes of this object, told when the layer or the placement
    // changes (a move alone with the new translation), so a step reads the object only when it
    // changed other than by a move; and the slot of its one moving volume there, -1 for several.
    internal Physics.MovingSet? MovingSet;
    private SceneObject? _parent;

    private int _layer;
    internal int StillVolumeCount;
    internal int MovingVolumeCount;
    internal int MovingSlot = -1;

    private bool _activeSelf = true;
    private bool _inverseKnown;
    private bool _hasInverse;

    // Whether _children holds anything, kept beside the transform: a shot moved every frame asks,
    // and need not fetch the list for the answer.
    private bool _hasChildren;
    private bool _worldDirty = true;

    // Since the world placement was last made only the local position changed: no rotation, scale
    // or parent did. At the root or under an identity parent only the matrix's translation is
    // then out of date (a shot flying straight, every frame).
    private bool _onlyMoved;

    // The world forward axis, made when first asked after the world rotation was made.
    private bool _forwardKnown;

    // World matrix and rotation are exactly the identity (a container at the origin): children then
    // take their local placement as it is, which is what multiplying by it would give.
    private bool _worldIdentity = true;

    private Vector3 _localPosition;
    private Vector3 _forward;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;

    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Quaternion _worldRotation = Quaternion.Identity;

    // The local scales multiplied down from the root, made with the world matrix.
    private Vector3 _lossyScale = Vector3.One;

    // The inverse of the world matrix, made when first asked after the matrix changed: a thousand
    // shots placed in world space under one parent each frame would otherwise invert it a thousand times.
    private Matrix4x4 _inverseWorld;

    // The entry of the pool that made this object, written by that pool alone when it makes the
    // object: a shot goes back every few frames, and its return then reads the entry from the
    // object in hand instead of looking it up among thousands. Inside a struct for where that puts
    // it in the object: docs/performance.md, "A shot's return without a lookup".
    private PoolSlot _pool;

    public SceneObject(string name)
    {
        _name = name;
    }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>The scene this object belongs to; null while detached.</summary>
    public Scene? Scene
    {
        get => _scene;
        private set => _scene = value;
    }

    public Engine? Engine => Scene?.Engine;

    public SceneObject? Parent
    {
        get => _parent;
        private set => _parent = value;
    }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The live component list, for engine loops that walk it every frame without an interface call per item.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The live child list, for the same kind of loops.</summary>
    internal List<SceneObject> ChildList => _children;

    /// <summary>The components that handle contacts, in the order they were added; null when none does.</summary>
    internal Component[]? TriggerHandlers
    {
        get => _triggerHandlers;
        private set => _triggerHandlers = value;
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Raised after the world transform of this object changed (set directly or via a parent).</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                ThrowLayerOutOfRange(value);
            }

            if (_layer != value)
            {
                _layer = value;
                StillWorld?.OnStillObjectChanged(this);
                MovingSet?.ObjectChanged(this);
            }
        }
    }

    // Thrown from a helper so the setter stays small enough to inline (a painted cube sets its layer).
    [DoesNotReturn]
    private static void ThrowLayerOutOfRange(int value) =>
        throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.Parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Alive: active in the hierarchy of a loaded scene.</summary>
    internal bool IsLive => Scene is { IsLoaded: true } && !IsDestroyed && ActiveInHierarchy;

    // ---- Transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if (!_worldDirty && !_hasChildren && (Parent == null || Parent._worldIdentity))
            {
                // Placed up to date until now and nothing hangs below: only the translation changes,
                // written at once rather than noted and made when next read.
                TransformVersion++;
                StillWorld?.OnStillObjectChanged(this);
                MovingSet?.ObjectMoved(this, value);
                TakeLocalTranslation();
                return;
            }

            bool onlyMoved = !_worldDirty || _onlyMoved;
            MarkDirty();
            _onlyMoved = onlyMoved;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local-to-world matrix (row vectors: scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldMatrix.Translation;
        }
        set => LocalPosition = UnderIdentity() ? value : Parent!.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = UnderIdentity()
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent!.Rotation) * value);
    }

    // At the root or under a parent placed exactly at the identity, world and local placements are one.
    private bool UnderIdentity()
    {
        if (Parent == null)
        {
            return true;
        }

        Parent.EnsureWorld();
        return Parent._worldIdentity;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    /// <summary>The world forward axis; kept until the world rotation changes (a shot asks every frame).</summary>
    public Vector3 Forward
    {
        get
        {
            EnsureWorld();
            return _forwardKnown ? _forward : MakeForward();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 MakeForward()
    {
        _forward = Vector3.Transform(MathUtil.Forward, _worldRotation);
        _forwardKnown = true;
        return _forward;
    }

    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        if (!_inverseKnown)
        {
            _hasInverse = Matrix4x4.Invert(_worldMatrix, out _inverseWorld);
            _inverseKnown = true;
        }

        if (_hasInverse)
        {
            return Vector3.Transform(world, _inverseWorld);
        }

        // A flattened object (a zero scale, as at the start of a pop-in) has no inverse: undo the
        // placement and the turn, and leave the flattened axes at zero rather than at NaN.
        Vector3 local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 scale = LossyScale;
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    private void MarkDirty()
    {
        _onlyMoved = false;
        TransformVersion++;
        StillWorld?.OnStillObjectChanged(this);
        MovingSet?.ObjectChanged(this);
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        if (!_hasChildren)
        {
            return;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    // The check is inlined where the placement is read, several times per object and frame; the
    // work, rare by comparison, stays out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (_worldDirty)
        {
            RefreshWorld();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RefreshWorld()
    {
        // Whatever the parent is, it has not changed since (it would have said so); when it is the
        // identity the world matrix is the local one, whose rows of rotation and scale stand.
        if (_onlyMoved && (Parent == null || Parent._worldIdentity))
        {
            TakeLocalTranslation();
            return;
        }

        Matrix4x4 local = LocalMatrix(_localPosition, _localRotation, _localScale);
        if (Parent == null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.EnsureWorld();
            _lossyScale = Parent._lossyScale * _localScale;
            if (Parent._worldIdentity)
            {
                _worldMatrix = local;
                _worldRotation = Quaternion.Normalize(_localRotation);
            }
            else
            {
                _worldMatrix = local * Parent._worldMatrix;
                _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            }
        }

        _worldIdentity = _worldMatrix.IsIdentity && _worldRotation == Quaternion.Identity;
        _onlyMoved = false;
        _worldDirty = false;
        _inverseKnown = false;
        _forwardKnown = false;
    }

    // The world placement of an object at the root or under an identity parent whose rotation and
    // scale have not changed: the world matrix is the local one, so only its translation is new.
    private void TakeLocalTranslation()
    {
        _worldMatrix.M41 = _localPosition.X;
        _worldMatrix.M42 = _localPosition.Y;
        _worldMatrix.M43 = _localPosition.Z;
        _worldIdentity = _worldMatrix.IsIdentity && _worldRotation == Quaternion.Identity;
        _onlyMoved = false;
        _worldDirty = false;
        _inverseKnown = false;
    }

    // Scale, then rotation, then translation, written out: the rows of the rotation scaled and the
    // translation below them, which is what multiplying the three matrices gives, without the multiplies.
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    // ---- Hierarchy ----

    /// <summary>Re-parents this object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"'{Name}' cannot be put under '{parent.Name}', which was destroyed");
        }

        for (SceneObject? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasLive = IsLive;
        NoteUiShapeChanged();

        if (Parent != null)
        {
            Parent.RemoveChildEntry(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = parent;
        // A child lives in its parent's scene (none for a detached parent); a root keeps its own.
        Scene? newScene = parent != null ? parent.Scene : Scene;
        if (parent != null)
        {
            parent._children.Add(this);
            parent._hasChildren = true;
        }
        else
        {
            newScene?.AddRootInternal(this);
        }

        SetSceneRecursive(newScene);
        NoteUiShapeChanged();
        _worldDirty = false;
        MarkDirty();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        RefreshLiveness(wasLive);
    }

    /// <summary>Adds a detached object (and its subtree) as a child, keeping its local transform.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    // The order and the places of objects are part of what the UI's walks find; moves are rare
    // enough in play that any of them is taken as a change of it.
    private void NoteUiShapeChanged() => Scene?.Engine.Ui.NoteShapeChanged();

    private void RemoveChildEntry(SceneObject child)
    {
        _children.Remove(child);
        _hasChildren = _children.Count > 0;
    }

    internal void AttachToScene(Scene scene)
    {
        bool wasLive = IsLive;
        SetSceneRecursive(scene);
        RefreshLiveness(wasLive);
    }

    internal void DetachFromSceneForUnload()
    {
        SetLiveRecursive(false);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetSceneRecursive(scene);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Barrel").</summary>
    public SceneObject? Find(string path)
    {
        SceneObject current = this;
        foreach (string part in path.Split('/'))
        {
            SceneObject? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (current._children[i].Name == part)
                {
                    next = current._children[i];
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The path of names from the scene root down to this object.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- Activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        bool wasLive = IsLive;
        _activeSelf = active;
        RefreshLiveness(wasLive);
    }

    private void RefreshLiveness(bool wasLive)
    {
        bool live = IsLive;
        if (live != wasLive || live)
        {
            SetLiveRecursive(live);
        }
    }

    private void SetLiveRecursive(bool parentLive)
    {
        bool live = parentLive && _activeSelf && !IsDestroyed && Scene is { IsLoaded: true };

        // Callbacks may change activity or the hierarchy on the way: each step reads the state as it
        // is after the last callback, and the children are walked from a snapshot.
        bool now = IsLive;
        if (live)
        {
            // Awake every component of this object before enabling any, as a freshly made object expects.
            for (int i = 0; i < _components.Count && now; i++)
            {
                Component c = _components[i];
                if (!c.Awoken && !c.Destroyed)
                {
                    c.Awoken = true;
                    Scene!.Engine.Invoke(c, static x => x.Awake());
                    now = IsLive;
                }
            }
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (RefreshComponentState(_components[i], now))
            {
                now = IsLive;
            }
        }

        int count = _children.Count;
        if (count == 0)
        {
            return;
        }

        SceneObject[] snapshot = ArrayPool<SceneObject>.Shared.Rent(count);
        _children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject child = snapshot[i];
                if (child.Parent == this)
                {
                    child.SetLiveRecursive(IsLive);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneObject>.Shared.Return(snapshot);
        }
    }

    internal void RefreshComponent(Component c)
    {
        bool live = IsLive;
        if (live && !c.Awoken)
        {
            c.Awoken = true;
            Scene!.Engine.Invoke(c, static x => x.Awake());
        }

        RefreshComponentState(c, live);
    }

    // True when it called the component back (and so the object's state may have changed).
    private bool RefreshComponentState(Component c, bool objectLive)
    {
        bool shouldBeLive = objectLive && c.Enabled && !c.Destroyed && c.SceneObject == this;
        if (shouldBeLive == c.Live)
        {
            return false;
        }

        c.Live = shouldBeLive;
        if (shouldBeLive)
        {
            Engine engine = Scene!.Engine;
            c.LiveEngine = engine;
            engine.Register(c);
            engine.Invoke(c, static x => x.OnEnable());
        }
        else
        {
            // The object may already have left its scene: leave the engine it was live in.
            Engine engine = c.LiveEngine!;
            engine.Unregister(c);
            engine.Invoke(c, static x => x.OnDisable());
            if (!c.Live)
            {
                c.LiveEngine = null;
            }
        }

        return true;
    }

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches a component instance. On a live object it awakes and enables at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.SceneObject.Name}'");
        }

        component.SceneObject = this;
        _components.Add(component);
        if (Component.HandlesTriggerEnter(component.GetType()))
        {
            // An array of just the handlers: a contact reads one short row, not a list and its store.
            Component[] handlers = TriggerHandlers ?? Array.Empty<Component>();
            Array.Resize(ref handlers, handlers.Length + 1);
            handlers[^1] = component;
            TriggerHandlers = handlers;
            for (int i = 0; i < _components.Count; i++)
            {
                (_components[i] as Physics.TriggerVolume)?.RefreshContactHandler();
            }
        }
        else if (component is Physics.TriggerVolume volume)
        {
            volume.RefreshContactHandler();
        }

        // What an object said of its contacts was said of the components it had then.
        SetContactMark(Physics.ContactMark.None);
        if (component is UI.UiRect or UI.Graphic or UI.HorizontalLayout or UI.Canvas)
        {
            // Even one that does not go live now: a rectangle or a canvas is found enabled or not.
            NoteUiShapeChanged();
        }

        if (IsLive)
        {
            RefreshComponent(component);
        }

        return component;
    }

    /// <summary>Gives every trigger volume of this object <paramref name="mark"/>.</summary>
    internal void SetContactMark(Physics.ContactMark mark)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Physics.TriggerVolume volume)
            {
                volume.Mark = mark;
            }
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every T on this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    // ---- Destruction ----

    /// <summary>Destroys this object and its subtree at the end of the frame (at once when not in a loaded scene).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Scene is { IsLoaded: true })
        {
            Scene.Engine.QueueDestroy(this);
        }
        else
        {
            DestroyImmediate();
        }
    }

    internal void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool wasLive = IsLive;
        IsDestroyed = true;
        if (wasLive)
        {
            SetLiveRecursive(false);
        }

        DestroySubtree();
        if (Parent != null)
        {
            Parent.RemoveChildEntry(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void DestroySubtree()
    {
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].DestroySubtree();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c.Live)
            {
                Engine engine = c.LiveEngine!;
                c.Live = false;
                engine.Unregister(c);
                engine.Invoke(c, static x => x.OnDisable());
                c.LiveEngine = null;
            }

            c.Destroyed = true;
            if (c.Awoken)
            {
                if (Scene != null)
                {
                    Scene.Engine.Invoke(c, static x => x.OnDestroy());
                }
                else
                {
                    c.OnDestroy();
                }
            }
        }
    }

    /// <summary>The entry of the pool that made this object; null for objects no pool made.</summary>
    internal object? PoolEntry
    {
        get => _pool.Entry;
        set => _pool.Entry = value;
    }

    public override string ToString() => Name;

    private struct PoolSlot
    {
        public object? Entry;
    }
}
