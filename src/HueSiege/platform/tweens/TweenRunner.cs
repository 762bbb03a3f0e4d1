namespace HueSiege.Platform.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    public void Update(float gameDelta, float realDelta)
    {
    }
}
