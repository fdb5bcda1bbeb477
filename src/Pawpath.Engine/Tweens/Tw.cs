using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Static access to the running engine's tweens: number tweens, calls, sequences and kills.</summary>
public static class Tw
{
    private static TweenManager Manager =>
        (GameHost.Current ?? throw new InvalidOperationException("No engine is running.")).Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Manager.Register(new ValueTween<float, FloatOps>(Manager, getter, setter, to, duration));

    /// <summary>An int tween: the value is rounded (half away from zero).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Manager.Register(new ValueTween<int, IntOps>(Manager, getter, setter, to, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Manager.Register(new ValueTween<Vector2, Vector2Ops>(Manager, getter, setter, to, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Manager.Register(new ValueTween<Vector3, Vector3Ops>(Manager, getter, setter, to, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Manager.Register(new ValueTween<Color, ColorOps>(Manager, getter, setter, to, duration));

    /// <summary>Tweens a value that lives nowhere but in <paramref name="onUpdate"/>.</summary>
    public static Tween Virtual(float from, float to, float duration, Action<float> onUpdate) =>
        To(() => from, onUpdate, to, duration);

    /// <summary>Calls back after <paramref name="seconds"/> of game time (or real time).</summary>
    public static Tween DelayedCall(float seconds, TweenCallback callback, bool realTime = false) =>
        Manager.Register(new CallTween(Manager, seconds, callback)).SetRealTime(realTime);

    public static Sequence Sequence() => Manager.Register(new Sequence(Manager));

    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);
    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);
    public static int ActiveCount => Manager.ActiveCount;
}
