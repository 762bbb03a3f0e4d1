namespace HueSiege.Platform.Tweens;

/// <summary>
/// Fluent set-up of a tween or sequence, meant right after it is made. Generic so that a
/// <see cref="Sequence"/> stays a sequence through the chain.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseValue(ease);
        return tween;
    }

    /// <summary>Seconds to wait before reading the start value and starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayValue(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops; -1 loops until killed.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsValue(count, type);
        return tween;
    }

    /// <summary>Real time ignores the clock's time scale; game time (the default) follows it.</summary>
    public static T SetRealtime<T>(this T tween, bool realtime = true) where T : Tween
    {
        tween.SetRealtimeValue(realtime);
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: KillAll finds it, and a destroyed scene object or component kills it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetValue(target);
        return tween;
    }

    /// <summary>Whether to kill the tween when it completes (the default) or keep it for Rewind and Restart.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.SetAutoKillValue(autoKill);
        return tween;
    }

    /// <summary>Called once each time the tween completes, by playing out or by Complete.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnCompleteValue(callback);
        return tween;
    }
}
