namespace HueSiege.Platform.Tweens;

/// <summary>Shape of a tween's progress over one loop. In* starts slow, Out* ends slow, InOut* does both.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
}
