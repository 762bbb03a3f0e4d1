namespace HueSiege.Platform.Scenes;

/// <summary>
/// The loaded scenes: the main scene, always there, and level scenes loaded additively by address.
/// Loads and unloads complete on a later frame and are awaited, never blocking the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingOperation> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        MainScene = new Scene(engine, "Main", null) { IsLoaded = true };
        _loaded.Add(MainScene);
    }

    /// <summary>Builds level scenes from their addresses; set by the composition of the app.</summary>
    public ISceneFactory? Factory { get; set; }

    public Scene MainScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Starts loading the scene at <paramref name="address"/>; it is built and activated on a later frame.</summary>
    public Task<Scene> LoadSceneAsync(string address)
    {
        var op = new PendingOperation(address, null, _engine.Clock.FrameCount);
        _pending.Add(op);
        return op.Completion.Task;
    }

    /// <summary>Starts unloading <paramref name="scene"/>; its objects go away on a later frame.</summary>
    public Task<Scene> UnloadSceneAsync(Scene scene)
    {
        if (scene == MainScene)
        {
            throw new InvalidOperationException("the main scene cannot be unloaded");
        }

        var op = new PendingOperation(scene.Address ?? scene.Name, scene, _engine.Clock.FrameCount);
        _pending.Add(op);
        return op.Completion.Task;
    }

    /// <summary>Appends every T of every loaded scene, in load order, inactive ones too when asked.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            _loaded[i].FindComponents(results, includeInactive);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            IReadOnlyList<SceneObject> roots = _loaded[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                T? found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Runs the operations requested on earlier frames.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        int frame = _engine.Clock.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingOperation op = _pending[i];
            if (op.RequestFrame >= frame)
            {
                continue;
            }

            _pending.RemoveAt(i);
            i--;
            try
            {
                op.Completion.SetResult(op.Unload == null ? Load(op.Address) : Unload(op.Unload));
            }
            catch (Exception e)
            {
                // The task carries the failure to whoever awaits it, which decides what it means
                // (a damaged level scene ends the run with one line, not a stack trace here first).
                op.Completion.SetException(e);
            }
        }
    }

    private Scene Load(string address)
    {
        ISceneFactory factory = Factory ?? throw new InvalidOperationException(
            $"{address}: no scene factory is set up to load scenes");
        var scene = new Scene(_engine, System.IO.Path.GetFileNameWithoutExtension(address), address);
        factory.Build(scene, address);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].AttachToScene(scene);
        }

        return scene;
    }

    private Scene Unload(Scene scene)
    {
        if (!_loaded.Remove(scene))
        {
            return scene;
        }

        // Not loaded from here on, so nothing its objects make while going away comes alive.
        scene.IsLoaded = false;
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (SceneObject root in roots)
        {
            root.DestroyImmediate();
        }

        return scene;
    }

    private sealed class PendingOperation
    {
        public PendingOperation(string address, Scene? unload, int requestFrame)
        {
            Address = address;
            Unload = unload;
            RequestFrame = requestFrame;
        }

        public string Address { get; }

        public Scene? Unload { get; }

        public int RequestFrame { get; }

        public TaskCompletionSource<Scene> Completion { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
