/*
 * Checks how windows are found by class and how they open and close, at once or after a delay,
 * using two small window classes on a headless engine. AddWindow builds a closed window in the
 * main scene, and Configure lists the chosen objects for a BaseWindowManager. Delay tests advance
 * a manual clock in quarter-second frames and read the opening times that ProbeWindow records.
 */
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Tests.Windows;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// A quarter has an exact binary form, so twelve frames add up to exactly 3 seconds and the
    /// delays fall on a known frame.
    /// </summary>
    private const double STEP = 0.25;

    private readonly Engine _engine = new(new ManualTimeSource { Step = STEP }, new HeadlessRenderBackend(1080, 1920));

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AWindowClassNoConfiguredObjectCarriesIsNone()
    {
        WindowsConfiguration configuration = Configure(AddWindow<ProbeWindow>("Probe").SceneObject);
        var manager = new BaseWindowManager(configuration);

        Assert.Null(manager.GetWindow<OtherWindow, ProbeArguments>());
        Assert.NotNull(manager.GetWindow<ProbeWindow, ProbeArguments>());
    }

    [Fact]
    public void OfTwoObjectsCarryingTheClassTheFirstInListOrderIsHandedOut()
    {
        // Created and added to the scene before First, so scene order and list order disagree and
        // only the list can explain the result. The OtherWindow at the head of the list must be
        // passed over.
        ProbeWindow second = AddWindow<ProbeWindow>("Second");
        ProbeWindow first = AddWindow<ProbeWindow>("First");
        WindowsConfiguration configuration = Configure(AddWindow<OtherWindow>("Other").SceneObject, first.SceneObject, second.SceneObject);

        Assert.Same(first, new BaseWindowManager(configuration).GetWindow<ProbeWindow, ProbeArguments>());
    }

    [Fact]
    public void OpenAndCloseSwitchTheCanvas()
    {
        ProbeWindow window = AddWindow<ProbeWindow>("Probe");
        window.Open(new ProbeArguments("a"));
        Assert.True(window.IsOpen);
        window.Close();
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void ASecondDelayedOpenReplacesTheFirstAndOpensOnceWithItsArguments()
    {
        ProbeWindow window = AddWindow<ProbeWindow>("Probe");
        double start = _engine.Clock.GameTime;
        window.OpenWithDelay(new ProbeArguments("a"), 3f);
        _engine.RunSeconds(1);
        window.OpenWithDelay(new ProbeArguments("b"), 3f);
        _engine.RunSeconds(5);

        (string name, double at) = Assert.Single(window.Opens);
        Assert.Equal("b", name);
        // The second request is made at 1 second and waits its full 3. Had the first survived,
        // there would be another entry, named "a", at 3 seconds.
        Assert.Equal(4.0, at - start, 6);
    }

    [Fact]
    public void ClosingDoesNotCancelAPendingDelayedOpen()
    {
        ProbeWindow window = AddWindow<ProbeWindow>("Probe");
        double start = _engine.Clock.GameTime;
        window.OpenWithDelay(new ProbeArguments("a"), 3f);
        window.Close();

        // Eleven frames reach 2.75 seconds, and the twelfth reaches 3.0 and opens the window.
        _engine.RunSeconds(2.75);
        Assert.False(window.IsOpen);
        _engine.RunFrame();
        Assert.True(window.IsOpen);
        Assert.Equal(3.0, window.Opens[0].At - start, 6);
    }

    [Fact]
    public void AZeroDelayOpensOnALaterFrameNotDuringTheCall()
    {
        ProbeWindow window = AddWindow<ProbeWindow>("Probe");
        int frame = _engine.Clock.FrameCount;
        window.OpenWithDelay(new ProbeArguments("a"), 0f);
        Assert.False(window.IsOpen);

        _engine.RunFrame();
        Assert.True(window.IsOpen);
        Assert.Equal(frame + 1, _engine.Clock.FrameCount);
    }

    [Fact]
    public void DelaysRunInGameTime()
    {
        ProbeWindow window = AddWindow<ProbeWindow>("Probe");
        window.Open(new ProbeArguments("a"));
        // RunSeconds counts unscaled time: 0.75 seconds give 1.5 of game time, short of the delay
        // of 2, and the next frame adds the missing 0.5.
        _engine.Clock.TimeScale = 2f;
        window.CloseWithDelay(2f);

        _engine.RunSeconds(0.75);
        Assert.True(window.IsOpen);
        _engine.RunSeconds(0.25);
        Assert.False(window.IsOpen);
    }

    private T AddWindow<T>(string name)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        // The window counts as open when its canvas is enabled, so it must start disabled.
        canvas.Enabled = false;
        T window = obj.AddComponent<T>();
        // T is only known to be a Component, so the canvas field is reached through the concrete
        // class. A new window class needs its own case here, or its canvas stays unset.
        switch (window)
        {
            case ProbeWindow probe:
                probe._canvas = canvas;
                break;
            case OtherWindow other:
                other._canvas = canvas;
                break;
        }

        _engine.MainScene.AddRoot(obj);
        return window;
    }

    /// <summary>
    /// The order of the arguments becomes the list order, which decides between windows of the same
    /// class.
    /// </summary>
    private WindowsConfiguration Configure(params SceneObject[] windows)
    {
        var obj = new SceneObject("Windows");
        WindowsConfiguration configuration = obj.AddComponent<WindowsConfiguration>();
        configuration._windows.AddRange(windows);
        _engine.MainScene.AddRoot(obj);
        return configuration;
    }

    private sealed class ProbeArguments(string name) : WindowArguments
    {
        public string Name { get; } = name;
    }

    private sealed class ProbeWindow : Window<ProbeArguments>
    {
        public List<(string Name, double At)> Opens { get; } = new();

        /// <summary>
        /// Records after the base call, in game time, so tests can check both how often the window
        /// opened and when.
        /// </summary>
        public override void Open(ProbeArguments args)
        {
            base.Open(args);
            Opens.Add((args.Name, Engine.Clock.GameTime));
        }
    }

    /// <summary>
    /// Shares its argument type with ProbeWindow, so lookups can tell the two apart only by window
    /// class.
    /// </summary>
    private sealed class OtherWindow : Window<ProbeArguments>
    {
    }
}
