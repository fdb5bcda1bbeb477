using Pawpath.Engine;

/// <summary>Runs its runners one at a time, oldest first, with an optional pause between them.</summary>
public class RunnerQueue
{
    /// <summary>Newest first; the running one is the last entry.</summary>
    public List<AsyncRunner> runners = new();
    public float delayBetweenRunners;

    private AsyncRunner? running;
    private int generation;

    public RunnerQueue(float delayBetweenRunners = 0) => this.delayBetweenRunners = delayBetweenRunners;

    public void enqueue(AsyncRunner runner)
    {
        runners.Insert(0, runner);
        if (runners.Count == 1 && running is null) startLast();
    }

    public int count() => runners.Count;

    public void remove(AsyncRunner runner) => runners.Remove(runner);

    public void clear()
    {
        runners.Clear();
        running = null;
        generation++;
    }

    private void startLast()
    {
        if (runners.Count == 0) return;
        var runner = runners[^1];
        running = runner;
        var gen = generation;
        var done = false;
        runner.start(() =>
        {
            // A runner that reports twice, or after a clear, must not end the one after it.
            if (done || gen != generation || running != runner) return;
            done = true;
            onRunnerCompleted(runner);
        });
    }

    private void onRunnerCompleted(AsyncRunner runner)
    {
        running = null;
        if (runners.Count > 0 && runners[^1] == runner) runners.RemoveAt(runners.Count - 1);
        else runners.Remove(runner);
        if (runners.Count == 0) return;
        if (delayBetweenRunners <= 0)
        {
            startLast();
            return;
        }
        // Not bound to any scene object, so the queue carries on across a scene change.
        var gen = generation;
        Tw.DelayedCall(delayBetweenRunners, () =>
        {
            if (gen == generation && running is null) startLast();
        });
    }
}
