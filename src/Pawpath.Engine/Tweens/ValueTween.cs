/*
 * Animates values on top of the Tween base class through its OnStartup, ApplyAt and OnFinished
 * overrides. OnStartup reads the live value and fixes the endpoints, and ApplyAt turns a loop
 * number and a time within that loop into a value for the setter, so startup has to come first.
 * The generic tween takes its arithmetic from a struct type argument, so a further value type
 * needs just another IValueOps implementation. The offset tween works around one captured value,
 * and the call tween has no value at all and acts when it finishes.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Arithmetic a value tween needs; static so the update loop neither boxes nor dispatches.</summary>
internal interface IValueOps<T>
{
    /// <summary>Unclamped blend, exact at both ends.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, int k);
}

internal struct FloatOps : IValueOps<float>
{
    /// <summary>
    /// Weighting both ends gives exactly a at 0 and b at 1, which a + (b - a) * t can miss through
    /// rounding. A t outside [0, 1], as an overshooting ease gives, extrapolates.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a * (1 - t) + b * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, int k) => a * k;
}

internal struct IntOps : IValueOps<int>
{
    /// <summary>
    /// The blend runs in float, which cannot hold every int above 16,777,216, so t == 1 returns b
    /// itself. Halves round away from zero: 0 to 5 at t = 0.5 gives 2.5, hence 3, and 0 to -5 gives
    /// -3.
    /// </summary>
    public static int Lerp(int a, int b, float t) =>
        t == 1 ? b : (int)MathF.Round(a + (b - (float)a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    public static int Scale(int a, int k) => a * k;
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1 - t) + b * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, int k) => a * k;
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1 - t) + b * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, int k) => a * k;
}

internal struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        // One pair of weights serves all four channels, so alpha fades in step with the colour.
        var u = 1 - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, int k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}

/// <summary>Tweens a value read and written through delegates.</summary>
internal sealed class ValueTween<T, TOps> : Tween where TOps : struct, IValueOps<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end value as the caller gave it: a target, or an offset when _relative is set. OnStartup
    /// resolves it into _start and _end and leaves this field unchanged.
    /// </summary>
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

    /// <summary>
    /// Stores a flag that OnStartup reads, so a change made after startup has no effect on
    /// endpoints already resolved.
    /// </summary>
    internal override void SetRelative(bool relative) => _relative = relative;
    internal override void SetFrom() => _from = true;

    private protected override void OnStartup()
    {
        // With a live value of 10 and a setting of 5, a plain tween runs 10 to 5 and a relative
        // one 10 to 15. From swaps the ends after the offset is added, so relative and from
        // together run 15 to 10.
        var current = _getter();
        var other = _relative ? TOps.Add(current, _endSetting) : _endSetting;
        (_start, _end) = _from ? (other, current) : (current, other);
        // Taken after the swap, so the step for incremental loops carries the direction of play:
        // -5 for a run from 15 to 10.
        _change = TOps.Subtract(_end, _start);
    }

    private protected override void ApplyAt(int loop, double local, bool fire)
    {
        var p = EaseAt(LoopFraction(loop, local));
        var value = TOps.Lerp(_start, _end, p);
        // Each incremental loop continues where the last one ended. From 0 to 10, loop 2 at half
        // progress gives 5 + 10 * 2 = 25.
        if (LoopKind == LoopType.Incremental && loop > 0) value = TOps.Add(value, TOps.Scale(_change, loop));
        _setter(value);
    }
}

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
        // At the end the captured value is written without asking _offsetAt, so the target returns
        // exactly to it even if the shape is not zero at 1.
        _setter(t >= 1 ? _start : _start + _offsetAt(EaseAt(t)));
    }
}

/// <summary>Waits, then calls back (before OnComplete).</summary>
internal sealed class CallTween : Tween
{
    private readonly TweenCallback _callback;

    /// <summary>
    /// The duration is zero and the whole wait sits in Delay, with a negative delay raised to 0.
    /// The callback then runs from OnFinished, so ApplyAt has nothing to do.
    /// </summary>
    public CallTween(TweenManager manager, double delay, TweenCallback callback) : base(manager, 0, Ease.Linear)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Delay = Math.Max(0, delay);
    }

    private protected override void OnStartup() { }
    private protected override void ApplyAt(int loop, double local, bool fire) { }
    private protected override void OnFinished() => Invoke(_callback);
}
