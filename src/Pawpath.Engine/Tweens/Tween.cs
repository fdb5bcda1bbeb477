namespace Pawpath.Engine;

/// <summary>
/// Something that plays over time: a value tween, a delayed call or a <see cref="Sequence"/>.
/// Configure it with the fluent methods of <see cref="TweenSettingsExtensions"/>. Values are functions
/// of the elapsed time, so any frame size gives the same value at the same moment.
/// </summary>
public abstract class Tween
{
    // Loop boundaries within this much of the playhead count as reached (float frame steps drift).
    internal const double Epsilon = 1e-5;

    private double _delayElapsed;
    private double _elapsed;
    private int _completedLoops;

    internal readonly TweenManager Manager;
    internal Sequence? Owner;
    internal Component? Link;          // the component a tween writes to, checked like the target
    internal Ease EaseType;
    internal float? Overshoot;
    internal float? Period;
    internal Func<float, float>? Curve;
    internal double Delay;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal bool RealTime;
    internal bool AutoKill = true;
    internal bool Started;
    internal bool Playing = true;
    internal bool Active = true;
    internal bool Seeked;              // moved by its sequence at least once
    internal TweenCallback? StartCallback, UpdateCallback, StepCallback, CompleteCallback, KillCallback;

    private protected Tween(TweenManager manager, double duration, Ease ease)
    {
        Manager = manager;
        Duration = duration < 0 || double.IsNaN(duration) ? 0 : duration;
        EaseType = ease;
    }

    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    /// <summary>Length of one loop, in seconds, without the delay.</summary>
    public double Duration { get; private protected set; }
    /// <summary>Length of all loops without the delay; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Duration * Loops;
    /// <summary>Seconds played since the delay ended, all loops included.</summary>
    public double Elapsed => _elapsed;
    /// <summary>Progress of all loops in [0, 1] (of the current loop when they are endless).</summary>
    public float ElapsedPercentage
    {
        get
        {
            if (IsComplete) return 1;
            if (Duration <= 0) return 0;
            if (Loops < 0) return (float)((_elapsed - _completedLoops * Duration) / Duration);
            return (float)(_elapsed / FullDuration);
        }
    }
    public int CompletedLoops => _completedLoops;
    public bool IsActive => Active;
    public bool IsPlaying => Active && Playing && !IsComplete;
    public bool IsComplete { get; private set; }

    // ---- control ---------------------------------------------------------------------------

    public void Pause() => Playing = false;
    public void Play() => Playing = true;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!Active) return;
        if (complete) Complete();
        else Die(notify: true);
    }

    /// <summary>Jumps to the end value, fires OnComplete and then dies (endless loops end their current loop).</summary>
    public void Complete()
    {
        if (!Active || IsComplete) return;
        _delayElapsed = Delay;
        if (!EnsureStarted(fire: true)) return;
        if (Loops >= 0)
        {
            MoveTo(FullDuration, fire: true);
            return;
        }
        ApplyAt(_completedLoops, Duration, fire: true);
        if (!Active) return;
        Finish();
    }

    /// <summary>Rewinds to the start value and plays again, delay included; finished tweens need SetAutoKill(false).</summary>
    public void Restart()
    {
        if (!Active) return;
        _delayElapsed = 0;
        IsComplete = false;
        Playing = true;
        if (!Started) return;
        MoveTo(0, fire: false);
        OnRewound();
    }

    /// <summary>Moves the playhead to <paramref name="seconds"/> after the delay (all loops counted).</summary>
    public void Goto(float seconds)
    {
        if (!Active) return;
        _delayElapsed = Delay;
        if (!EnsureStarted(fire: true)) return;
        MoveTo(seconds, fire: true);
    }

    // ---- playback --------------------------------------------------------------------------

    /// <summary>One frame of a tween that runs by itself.</summary>
    internal void Advance(double dt)
    {
        if (!Active || !Playing || IsComplete) return;
        if (TargetDestroyed())
        {
            Die(notify: false);
            return;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return;
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        if (!EnsureStarted(fire: true)) return;
        MoveTo(_elapsed + dt, fire: true);
    }

    /// <summary>Driven by a sequence: places the playhead at <paramref name="localTime"/> of the parent, delay included.</summary>
    internal void SeekFromParent(double localTime, bool fire)
    {
        if (!Active) return;
        if (TargetDestroyed())
        {
            Die(notify: false);
            return;
        }
        var r = localTime - Delay;
        if (!Started && r < 0) return;
        r = Math.Clamp(r, 0, FullDuration);
        if (Seeked && r == _elapsed && Started) return;
        Seeked = true;
        _delayElapsed = Delay;
        if (!EnsureStarted(fire)) return;
        MoveTo(r, fire);
    }

    private bool EnsureStarted(bool fire)
    {
        if (Started) return true;
        Started = true;
        OnStartup();
        return !fire || Invoke(StartCallback);
    }

    /// <summary>Applies the state at <paramref name="elapsed"/>, firing loop and completion callbacks when going forwards.</summary>
    internal void MoveTo(double elapsed, bool fire)
    {
        if (double.IsNaN(elapsed) || elapsed < 0) elapsed = 0;
        var loops = Loops;
        var finished = loops >= 0 && elapsed >= FullDuration - Epsilon;
        if (finished) elapsed = FullDuration;
        int reached;
        if (finished) reached = loops;
        else if (Duration <= 0) reached = _completedLoops + 1;
        else reached = (int)Math.Min(int.MaxValue - 1, Math.Floor((elapsed + Epsilon) / Duration));

        if (reached < _completedLoops || (!finished && IsComplete))
        {
            // Backwards (rewinds, yoyo sequences): no callbacks.
            _completedLoops = Math.Min(reached, _completedLoops);
            IsComplete = false;
        }
        var crossTo = finished ? loops - 1 : reached;
        while (_completedLoops < crossTo)
        {
            ApplyAt(_completedLoops, Duration, fire);
            _completedLoops++;
            if (fire && !Invoke(StepCallback)) return;
            if (!Active) return;
            OnLoopRestart();
        }
        _elapsed = elapsed;
        if (finished) ApplyAt(loops - 1, Duration, fire);
        else ApplyAt(_completedLoops, Math.Max(0, elapsed - _completedLoops * Duration), fire);
        if (!Active) return;
        if (fire && !Invoke(UpdateCallback)) return;
        if (!finished || IsComplete) return;
        _completedLoops = loops;
        if (fire && !Invoke(StepCallback)) return;
        if (!Active) return;
        Finish(fire);
    }

    private void Finish(bool fire = true)
    {
        IsComplete = true;
        if (fire)
        {
            OnFinished();
            if (!Active || !Invoke(CompleteCallback)) return;
        }
        if (Owner is null && AutoKill && Active) Die(notify: true);
    }

    /// <summary>Eased progress of the tween's own curve.</summary>
    internal float EaseAt(float t)
    {
        if (Curve is not null)
        {
            if (t <= 0) return 0;
            return Curve(t >= 1 ? 1 : t);
        }
        return EaseFunctions.Evaluate(EaseType, t,
            Overshoot ?? EaseFunctions.DefaultOvershoot(EaseType), Period ?? EaseFunctions.DefaultPeriod(EaseType));
    }

    /// <summary>Progress in [0, 1] of one loop, reversed on the backward loops of a yoyo.</summary>
    internal float LoopFraction(int loop, double local)
    {
        var t = Duration > 0 ? (float)(local / Duration) : 1f;
        if (t > 1) t = 1;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        return t;
    }

    /// <summary>Captures start values once the delay is over.</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(int loop, double local, bool fire);

    private protected virtual void OnLoopRestart() { }
    private protected virtual void OnRewound() { }
    private protected virtual void OnFinished() { }
    internal virtual void SetRelative(bool relative) { }
    internal virtual void SetFrom() { }

    internal bool TargetDestroyed() =>
        Target switch
        {
            GameObject g when g.IsDestroyed => true,
            Component c when c.IsDestroyed => true,
            _ => Link is { IsDestroyed: true },
        };

    /// <summary>Runs a callback; one that throws is logged and kills the tween without further callbacks.</summary>
    internal bool Invoke(TweenCallback? callback)
    {
        if (callback is null) return Active;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed, the tween is killed: {e}");
            Die(notify: false);
            return false;
        }
        return Active;
    }

    internal void Die(bool notify)
    {
        if (!Active) return;
        Active = false;
        Playing = false;
        OnDied();
        if (notify) Invoke(KillCallback);
    }

    private protected virtual void OnDied() { }

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || ReferenceEquals(Link, targetOrId) || (Id is not null && Id.Equals(targetOrId));
}
