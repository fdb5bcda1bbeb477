namespace Pawpath.Engine;

/// <summary>Advances every running routine once per frame, after the components' Update.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private readonly EngineTime _time;

    internal RoutineScheduler(EngineTime time) => _time = time;

    public int Count => _running.Count + _added.Count;

    internal void Start(Routine r)
    {
        r.LastAdvancedFrame = _time.FrameCount;
        r.LastAdvancedAtEnd = false;
        if (!r.Advance(_time)) return;
        _added.Add(r);
    }

    /// <summary>
    /// One pass over the routines. A routine moves at most once per pass and never twice in the
    /// same phase of a frame, so "wait one frame" started during Update resumes on the next frame.
    /// </summary>
    internal void Tick(bool endOfFrame)
    {
        if (_added.Count > 0)
        {
            for (var i = 0; i < _added.Count; i++) _running.Add(_added[i]);
            _added.Clear();
        }
        var frame = _time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.LastAdvancedFrame == frame && (!endOfFrame || r.LastAdvancedAtEnd)) continue;
            if (!r.IsReady(_time, endOfFrame)) continue;
            r.LastAdvancedFrame = frame;
            r.LastAdvancedAtEnd = endOfFrame;
            r.Advance(_time);
        }
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
            if (!_running[i].IsDone) _running[w++] = _running[i];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    internal void Clear()
    {
        _running.Clear();
        _added.Clear();
    }
}
