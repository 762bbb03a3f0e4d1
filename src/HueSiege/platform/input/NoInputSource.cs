namespace HueSiege.Platform.Input;

/// <summary>Nobody at the controls: the pointer rests up at the origin.</summary>
public sealed class NoInputSource : IInputSource
{
    public void Poll(InputState state)
    {
    }
}
