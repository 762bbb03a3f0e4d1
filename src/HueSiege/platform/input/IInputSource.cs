namespace HueSiege.Platform.Input;

/// <summary>Where input comes from: the window, or a script (tests and the autoplay bot).</summary>
public interface IInputSource
{
    /// <summary>Writes the current pointer and keys into <paramref name="state"/>; called once per frame after BeginFrame.</summary>
    void Poll(InputState state);
}
