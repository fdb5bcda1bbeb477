/*
 * Animates a value of type T, read through a getter and written through a setter, with the
 * arithmetic supplied by the TOps struct. OnStartup fixes the start, end and change that ApplyAt
 * relies on, so it has to run first. SetRelative and SetFrom only set flags, which take effect
 * when OnStartup reads them.
 */
namespace Pawpath.Engine;

/// <summary>Tweens a value read and written through delegates.</summary>
internal sealed class ValueTween<T, TOps> : Tween where TOps : struct, IValueOps<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private bool _relative;
    private bool _from;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;

    public ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, double duration)
        : base(manager, duration, manager.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
    }

    internal override void SetRelative(bool relative) => _relative = relative;
    internal override void SetFrom() => _from = true;

    private protected override void OnStartup()
    {
        var current = _getter();
        // With both flags set, a current value of 10 and an end setting of 3 play from 13 to 10.
        var other = _relative ? TOps.Add(current, _endSetting) : _endSetting;
        (_start, _end) = _from ? (other, current) : (current, other);
        _change = TOps.Subtract(_end, _start);
    }

    private protected override void ApplyAt(int loop, double local, bool fire)
    {
        var p = EaseAt(LoopFraction(loop, local));
        var value = TOps.Lerp(_start, _end, p);
        // Each finished loop shifts the value by the whole change: from 2 to 5, loop 2 at p = 0.5
        // gives 3.5 + 3 * 2 = 9.5.
        if (LoopKind == LoopType.Incremental && loop > 0) value = TOps.Add(value, TOps.Scale(_change, loop));
        _setter(value);
    }
}
