namespace Pawpath.Engine.Tests.Tweens;

public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected TweenTestBase() => Engine = new GameHost(new HeadlessBackend());

    protected GameHost Engine { get; }

    /// <summary>Steps frames until <paramref name="done"/> holds; returns how many it took (or -1).</summary>
    protected int FramesUntil(Func<bool> done, int limit = 1000, float seconds = Frame)
    {
        for (var i = 1; i <= limit; i++)
        {
            Engine.Step(seconds);
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose() => Engine.Dispose();
}
