using System.Collections;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// A screen of the game: visible exactly while its canvas is enabled. Delayed opens and closes wait
/// in game time, so they pass faster while the game is sped up; a new delayed open replaces only an
/// earlier pending open, and a new delayed close only an earlier pending close.
/// </summary>
public abstract class Window<T> : Component, IWindow<T>
    where T : WindowArguments
{
    internal Canvas? _canvas;
    private RoutineHandle? _openRoutine;
    private RoutineHandle? _closeRoutine;

    /// <summary>The canvas of a window built in code; its own <c>Configure</c> hands it over first.</summary>
    protected void ConfigureCanvas(Canvas canvas) => _canvas = canvas;

    /// <summary>Whether the window is showing.</summary>
    public bool IsOpen => _canvas is { Enabled: true };

    /// <summary>Shows the window; windows that show their arguments override this and call it first.</summary>
    public virtual void Open(T args) => Show(true);

    public virtual void CloseWithDelay(float delay)
    {
        if (_closeRoutine != null)
        {
            _closeRoutine.Cancel();
            _closeRoutine = null;
        }

        _closeRoutine = Engine.Routines.Start(CloseCor(delay, Close), $"{GetType().Name}.CloseWithDelay");
    }

    public virtual void OpenWithDelay(T args, float delay)
    {
        if (_openRoutine != null)
        {
            _openRoutine.Cancel();
            _openRoutine = null;
        }

        _openRoutine = Engine.Routines.Start(CloseCor(delay, () => Open(args)), $"{GetType().Name}.OpenWithDelay");
    }

    public virtual void Close() => Show(false);

    // One wait serves both directions: the callback says which.
    private static IEnumerator CloseCor(float delay, Action? callback)
    {
        yield return new WaitForSeconds(delay);
        callback?.Invoke();
    }

    private void Show(bool visible)
    {
        Canvas canvas = RequireCanvas();
        if (canvas.Enabled == visible)
        {
            return;
        }

        canvas.Enabled = visible;
    }

    private Canvas RequireCanvas() =>
        _canvas ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Path}' has no canvas");
}
