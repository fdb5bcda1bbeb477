namespace Pawpath.Engine;

/// <summary>
/// Plays tweens and callbacks on one timeline. Added tweens belong to the sequence and no longer run by
/// themselves. The timeline is fixed once the sequence starts. Incremental loops play as Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private readonly List<Cue> _cues = new();
    private double _lastAppendAt;
    private double _head = -1;   // last timeline position shown; -1 before the first one
    private bool _sorted = true;

    private readonly record struct Entry(Tween Tween, double At);
    private readonly record struct Cue(TweenCallback Callback, double At);

    internal Sequence(TweenManager manager) : base(manager, 0, Ease.Linear) { }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Add(tween, at);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, _lastAppendAt);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Add(tween, Math.Max(0, atSeconds));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Shifts everything already added later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        var s = Math.Max(0, seconds);
        for (var i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { At = _entries[i].At + s };
        for (var i = 0; i < _cues.Count; i++) _cues[i] = _cues[i] with { At = _cues[i].At + s };
        _lastAppendAt += s;
        Duration += s;
        return this;
    }

    public Sequence AppendCallback(TweenCallback callback) => InsertCallback((float)Duration, callback);

    public Sequence InsertCallback(float atSeconds, TweenCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var at = Math.Max(0, atSeconds);
        _cues.Add(new Cue(callback, at));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private void Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Owner is not null) throw new InvalidOperationException("The tween belongs to a sequence already.");
        if (!tween.IsActive) throw new InvalidOperationException("The tween was killed.");
        if (tween.Loops < 0) throw new ArgumentException("Endless loops cannot be nested in a sequence.", nameof(tween));
        tween.Owner = this;
        if (_entries.Count > 0 && _entries[^1].At > at) _sorted = false;
        _entries.Add(new Entry(tween, at));
        Duration = Math.Max(Duration, at + tween.Delay + tween.FullDuration);
    }

    private void EnsureEditable()
    {
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void OnStartup()
    {
        if (_sorted) return;
        // Stable insertion sort: entries that share a time keep the order they were added in.
        for (var i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].At > e.At)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }
        _sorted = true;
    }

    private protected override void ApplyAt(int loop, double local, bool fire)
    {
        var d = Duration;
        var time = LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? d - local : local;
        if (d > 0 && (EaseType != Ease.Linear || Curve is not null)) time = EaseAt((float)(time / d)) * d;
        Seek(Math.Clamp(time, 0, d), fire);
    }

    private protected override void OnLoopRestart()
    {
        if (LoopKind == LoopType.Yoyo) return;
        Seek(0, fire: false);
        _head = -1;
    }

    private protected override void OnRewound() => _head = -1;

    private void Seek(double time, bool fire)
    {
        var old = _head;
        _head = time;
        if (time >= old)
        {
            for (var i = 0; i < _entries.Count && Active; i++) SeekEntry(_entries[i], time, fire);
        }
        else
        {
            // Later entries first, so earlier ones have the last word on shared properties.
            for (var i = _entries.Count - 1; i >= 0 && Active; i--) SeekEntry(_entries[i], time, fire);
        }
        if (!fire) return;
        for (var i = 0; i < _cues.Count && Active; i++)
        {
            var at = _cues[i].At;
            var crossed = time >= old ? old < at && at <= time : time <= at && at < old;
            if (crossed) Invoke(_cues[i].Callback);
        }
    }

    private static void SeekEntry(in Entry e, double time, bool fire) => e.Tween.SeekFromParent(time - e.At, fire);

    private protected override void OnDied()
    {
        for (var i = 0; i < _entries.Count; i++) _entries[i].Tween.Die(notify: false);
    }
}
