namespace Pawpath.Engine;

/// <summary>Runs every tween of an engine once per frame.</summary>
public sealed partial class TweenManager
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();   // created since the last update: they start on the next one

    internal TweenManager(GameHost engine) => Engine = engine;
    internal GameHost Engine { get; }

    /// <summary>Ease of new value tweens that do not set one (sequences default to Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens and sequences that run by themselves (nested ones are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++) if (IsStandalone(_running[i])) n++;
            for (var i = 0; i < _added.Count; i++) if (IsStandalone(_added[i])) n++;
            return n;
        }
    }

    /// <summary>Pre-sizes the lists so that start-up pays for growth rather than play.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        var total = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (_running.Capacity < total) _running.Capacity = total;
        if (_added.Capacity < total) _added.Capacity = total;
    }

    internal T Register<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    private static bool IsStandalone(Tween t) => t.Active && t.Owner is null;

    internal void Update(EngineTime time)
    {
        for (var i = 0; i < _added.Count; i++)
            if (IsStandalone(_added[i])) _running.Add(_added[i]);
        _added.Clear();

        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!IsStandalone(t)) continue;
            try
            {
                t.Advance(t.RealTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed, it is killed: {e}");
                t.Die(notify: false);
            }
        }

        var w = 0;
        for (var i = 0; i < _running.Count; i++)
            if (IsStandalone(_running[i])) _running[w++] = _running[i];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Kills the tweens whose target, tweened component or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return KillWhere(targetOrId, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Completes the tweens of <paramref name="targetOrId"/> (end values, OnComplete); returns how many.</summary>
    public int Complete(object targetOrId) => Kill(targetOrId, complete: true);

    public bool IsTweening(object targetOrId)
    {
        for (var i = 0; i < _running.Count; i++)
            if (IsStandalone(_running[i]) && _running[i].Matches(targetOrId)) return true;
        for (var i = 0; i < _added.Count; i++)
            if (IsStandalone(_added[i]) && _added[i].Matches(targetOrId)) return true;
        return false;
    }

    private int KillWhere(object? targetOrId, bool complete)
    {
        // Callbacks may add tweens while we walk: only the ones present now are visited.
        var n = KillIn(_running, _running.Count, targetOrId, complete);
        return n + KillIn(_added, _added.Count, targetOrId, complete);
    }

    private static int KillIn(List<Tween> list, int count, object? targetOrId, bool complete)
    {
        var n = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!IsStandalone(t) || (targetOrId is not null && !t.Matches(targetOrId))) continue;
            n++;
            try
            {
                t.Kill(complete);
                if (complete && t.Active) t.Die(notify: true);
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed while being killed: {e}");
                t.Die(notify: false);
            }
        }
        return n;
    }
}
