using System.Runtime.CompilerServices;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.Tweens;
using HueSiege.Platform.UI;

namespace HueSiege.Platform;

/// <summary>
/// The engine: scenes, the clock and the frame loop. One instance per run (tests make their own).
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly ComponentSlots _updates = new();
    private readonly ComponentSlots _lateUpdates = new();
    private readonly ComponentSlots _drawables = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Dictionary<Type, UpdateKinds> _kinds = new();
    private readonly List<string> _exceptions = new();

    private static readonly Action<Component, int> SetUpdateSlot = static (c, s) => c.UpdateSlot = s;
    private static readonly Action<Component, int> SetLateUpdateSlot = static (c, s) => c.LateUpdateSlot = s;
    private static readonly Action<Component, int> SetDrawSlot = static (c, s) => c.DrawSlot = s;

    public Engine(ITimeSource? time = null, IRenderBackend? renderer = null, IInputSource? input = null, Log? log = null)
    {
        Clock = new Clock(time ?? new FixedTimeSource());
        Renderer = renderer ?? new HeadlessRenderBackend();
        InputSource = input ?? new NoInputSource();
        Log = log ?? new Log();
        SyncContext = new MainThreadContext(ReportException);
        Routines = new RoutineScheduler(Clock, ReportException);
        Tweens = new TweenRunner(ReportException);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Screen.SetSize(Renderer.Width, Renderer.Height);
    }

    public Clock Clock { get; }

    public InputState Input { get; } = new();

    public IInputSource InputSource { get; set; }

    public Screen Screen { get; } = new();

    public SceneManager Scenes { get; }

    public Scenes.Scene MainScene => Scenes.MainScene;

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public CameraRegistry Cameras { get; } = new();

    public UiSystem Ui { get; }

    public TemplateLibrary Templates { get; } = new();

    public DrawList DrawList { get; } = new();

    public IRenderBackend Renderer { get; }

    public Log Log { get; }

    public MainThreadContext SyncContext { get; }

    /// <summary>Messages of every exception a component, routine or continuation threw.</summary>
    public IReadOnlyList<string> Exceptions => _exceptions;

    /// <summary>Raised for every exception a component, routine or continuation threw.</summary>
    public event Action<Exception>? ExceptionAction;

    /// <summary>The error that ended the run (a damaged asset the game cannot go on without); null while it runs.</summary>
    public Exception? StopError { get; private set; }

    /// <summary>
    /// Ends the run because of <paramref name="reason"/>, whose message says all there is to say (the
    /// file and what is wrong with it): the host stops at the end of the frame and reports it in one
    /// line. The first reason stands; it is listed with the exceptions.
    /// </summary>
    public void StopWithError(Exception reason)
    {
        if (StopError != null)
        {
            return;
        }

        StopError = reason;
        _exceptions.Add($"{reason.GetType().Name}: {reason.Message}");
    }

    /// <summary>Makes this engine's context current on the calling thread, so awaits resume in the frame loop.</summary>
    public void InstallSyncContext() => SyncContext.Install();

    /// <summary>
    /// Runs one frame, in this order: poll input; physics contacts; Start of new components;
    /// Update; routines and async continuations that are due; tweens; LateUpdate; deferred
    /// destruction; render.
    /// </summary>
    public void RunFrame()
    {
        Clock.Tick();
        Screen.SetSize(Renderer.Width, Renderer.Height);

        Input.BeginFrame();
        InputSource.Poll(Input);

        Scenes.ProcessPending();
        Physics.Step();

        RunStarts();
        RunUpdates();

        Routines.Tick();
        SyncContext.Pump();

        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

        RunLateUpdates();
        RunDestroys();
        Render();
    }

    /// <summary>True once something in the game asked the program to end (the pause menu's Quit).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to end after this frame; the host's loop stops and saves on its way out.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real clock time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Clock.RunTime + seconds - 1e-9;
        while (Clock.RunTime < end)
        {
            RunFrame();
        }
    }

    /// <summary>Instantiates a template as a new root object of the main scene.</summary>
    public SceneObject Instantiate(ObjectTemplate template) => template.Instantiate(MainScene);

    public void ReportException(Exception e)
    {
        Exception root = e is RoutineException { InnerException: { } inner } ? inner : e;
        string message = e is RoutineException ? e.Message : $"{root.GetType().Name}: {root.Message}";
        _exceptions.Add(message);
        Log.Error($"{message}\n{root.StackTrace}");
        ExceptionAction?.Invoke(e);
    }

    public void Dispose()
    {
        Routines.CancelAll();
        var roots = new List<SceneObject>();
        foreach (Scenes.Scene scene in Scenes.LoadedScenes)
        {
            roots.AddRange(scene.RootObjects);
        }

        foreach (SceneObject root in roots)
        {
            root.DestroyImmediate();
        }
    }

    // ---- Lifecycle plumbing used by SceneObject ----

    internal void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(e);
        }
    }

    internal void Register(Component c)
    {
        // Looked up once per component: a pooled shot's components are filed again at every spawn.
        if (c.FrameSteps < 0)
        {
            c.FrameSteps = (int)KindsOf(c.GetType());
        }

        var kinds = (UpdateKinds)c.FrameSteps;
        if ((kinds & UpdateKinds.Update) != 0)
        {
            c.UpdateSlot = _updates.Add(c);
        }

        if ((kinds & UpdateKinds.LateUpdate) != 0)
        {
            c.LateUpdateSlot = _lateUpdates.Add(c);
        }

        if (c is IDrawable)
        {
            c.DrawSlot = _drawables.Add(c);
        }

        if (!c.Started)
        {
            _startQueue.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        _updates.RemoveAt(c.UpdateSlot);
        _lateUpdates.RemoveAt(c.LateUpdateSlot);
        _drawables.RemoveAt(c.DrawSlot);
        c.UpdateSlot = c.LateUpdateSlot = c.DrawSlot = -1;
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    private UpdateKinds KindsOf(Type type)
    {
        if (_kinds.TryGetValue(type, out UpdateKinds kinds))
        {
            return kinds;
        }

        // Only components that override a step are walked every frame; the 10,000 cubes are not.
        if (Component.Overrides(type, nameof(Component.Update)))
        {
            kinds |= UpdateKinds.Update;
        }

        if (Component.Overrides(type, nameof(Component.LateUpdate)))
        {
            kinds |= UpdateKinds.LateUpdate;
        }

        _kinds[type] = kinds;
        return kinds;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        _starting.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _starting.Count; i++)
        {
            Component c = _starting[i];
            if (c.Live && !c.Started)
            {
                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception e)
                {
                    ReportException(e);
                }
            }
        }

        _starting.Clear();
    }

    private void RunUpdates()
    {
        int count = _updates.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _updates[i];
            if (c == null || !c.Started)
            {
                continue;
            }

            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }

        _updates.Compact(SetUpdateSlot);
    }

    private void RunLateUpdates()
    {
        int count = _lateUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _lateUpdates[i];
            if (c == null || !c.Started)
            {
                continue;
            }

            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }

        _lateUpdates.Compact(SetLateUpdateSlot);
    }

    private void RunDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyImmediate();
        }

        _destroyQueue.Clear();
        _updates.Compact(SetUpdateSlot);
        _lateUpdates.Compact(SetLateUpdateSlot);
    }

    private void Render()
    {
        DrawList list = DrawList;
        list.Clear();
        list.Camera = Cameras.Main;
        if (list.Camera != null)
        {
            list.ClearColor = list.Camera.Background;
        }

        int count = _drawables.Count;
        for (int i = 0; i < count; i++)
        {
            // Only drawables are filed there, so the check a cast would make is spared.
            Component? c = _drawables[i];
            if (c != null)
            {
                try
                {
                    Unsafe.As<IDrawable>(c).Draw(list);
                }
                catch (Exception e)
                {
                    ReportException(e);
                }
            }
        }

        _drawables.Compact(SetDrawSlot);
        Renderer.Render(list);
    }

    [Flags]
    private enum UpdateKinds
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }
}
