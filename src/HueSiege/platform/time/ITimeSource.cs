namespace HueSiege.Platform.Time;

/// <summary>Says how many real seconds the frame that is starting covers.</summary>
public interface ITimeSource
{
    double NextFrameSeconds();
}
