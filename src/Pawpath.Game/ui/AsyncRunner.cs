using Pawpath.Engine;

/// <summary>A piece of work that reports its own end: <see cref="delegateRun"/> gets a completion to call.</summary>
public class AsyncRunner
{
    public Action<Action> delegateRun;

    public AsyncRunner(Action<Action> delegateRun) => this.delegateRun = delegateRun;

    public void start(Action onComplete) => delegateRun(onComplete);
}
