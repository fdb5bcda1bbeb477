/*
 * Has zero duration and keeps the wait in Delay, so with finite loops the first move after the
 * delay finishes it.
 */
namespace Pawpath.Engine;

/// <summary>Waits, then calls back (before OnComplete).</summary>
internal sealed class CallTween : Tween
{
    private readonly TweenCallback _callback;

    public CallTween(TweenManager manager, double delay, TweenCallback callback) : base(manager, 0, Ease.Linear)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Delay = Math.Max(0, delay);
    }

    private protected override void OnStartup() { }
    private protected override void ApplyAt(int loop, double local, bool fire) { }
    /// <summary>
    /// If the callback throws, Invoke kills the tween and CompleteCallback is skipped.
    /// </summary>
    private protected override void OnFinished() => Invoke(_callback);
}
