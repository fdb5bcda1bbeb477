namespace Pawpath.Engine;

/// <summary>Fluent configuration; every method returns the same tween, keeping its type.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Sets the ease; <paramref name="overshoot"/> and <paramref name="period"/> default per ease (see <see cref="EaseFunctions"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float? overshoot = null, float? period = null) where T : Tween
    {
        tween.EaseType = ease;
        tween.Overshoot = overshoot;
        tween.Period = period;
        tween.Curve = null;
        return tween;
    }

    /// <summary>A custom curve from progress [0, 1] to eased progress (should give 0 at 0 and 1 at 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Waits before starting; the start value is taken when the delay is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.Owner is not null) throw new InvalidOperationException("Set the loops before adding the tween to a sequence.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = type;
        return tween;
    }

    /// <summary>Real-time tweens ignore the time scale.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.RealTime = realTime;
        return tween;
    }

    /// <inheritdoc cref="SetRealTime{T}(T, bool)"/>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween => tween.SetRealTime(realTime);

    /// <summary>The end value becomes an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.SetRelative(relative);
        return tween;
    }

    /// <summary>Plays from the given value to the one found at start.</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        tween.SetFrom();
        return tween;
    }

    /// <summary>Binds the tween to an object: it dies with a destroyed GameObject or Component target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>With false a finished tween stays alive (paused at its end) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnStart<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Fires at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.StepCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Fires when the tween dies: killed, or completed and removed. Not after a failed callback.</summary>
    public static T OnKill<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
