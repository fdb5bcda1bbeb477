using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Adds a shaped offset to the value it found at start (punches, shakes); ends on that value.</summary>
internal sealed class OffsetTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Func<float, Vector3> _offsetAt;
    private Vector3 _start;

    public OffsetTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Func<float, Vector3> offsetAt, double duration)
        : base(manager, duration, Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        _offsetAt = offsetAt;
    }

    private protected override void OnStartup() => _start = _getter();

    private protected override void ApplyAt(int loop, double local, bool fire)
    {
        var t = LoopFraction(loop, local);
        _setter(t >= 1 ? _start : _start + _offsetAt(EaseAt(t)));
    }
}
