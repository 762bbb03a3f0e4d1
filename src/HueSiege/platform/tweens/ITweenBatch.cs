namespace HueSiege.Platform.Tweens;

/// <summary>
/// Many timelines of one kind kept side by side by their owner and advanced together by the
/// runner, in its update, in place of a tween object each.
/// </summary>
internal interface ITweenBatch
{
    /// <summary>Advances every timeline of the batch by the frame's game or real seconds.</summary>
    void Step(float gameDelta, float realDelta);
}
