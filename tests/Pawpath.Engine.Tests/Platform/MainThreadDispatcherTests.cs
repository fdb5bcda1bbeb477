/*
 * Checks the queue that carries callbacks from other threads to the thread that calls RunPending.
 * The first three tests drive a dispatcher of their own and look at order, thread, failure and
 * re-entry; the last one goes through GameHost, whose Step has to drain the queue. Post only
 * stores an action, so nothing may have run until RunPending or Step is called.
 */
namespace Pawpath.Engine.Tests.Platform;

[Collection(StaticStateCollection.Name)]
public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void actions_posted_from_another_thread_run_in_order_on_the_caller()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<(int Value, int Thread)>();

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // A for loop has one variable for all its rounds, so without this copy the queued
                // actions would read its final value, 100.
                var value = i;
                dispatcher.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Joining first means that all 100 posts are in the queue before the checks, and that the
        // list is only touched by one thread.
        worker.Join();

        Assert.Empty(ran);
        Assert.Equal(100, dispatcher.RunPending());
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
    }

    [Fact]
    public void a_throwing_action_is_logged_and_the_rest_still_run()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Post(() => ran.Add("first"));
        dispatcher.Post(() => throw new InvalidOperationException("bad callback"));
        dispatcher.Post(() => ran.Add("third"));
        using var capture = Log.Capture();

        // The throwing action counts as run, so the result is 3 although only two entries reach
        // the list.
        Assert.Equal(3, dispatcher.RunPending());

        Assert.Equal(["first", "third"], ran);
        Assert.Contains("bad callback", Assert.Single(capture.OfLevel(LogLevel.Error)).Message);
    }

    [Fact]
    public void actions_posted_while_running_wait_for_the_next_call()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Post(() =>
        {
            ran.Add("outer");
            dispatcher.Post(() => ran.Add("inner"));
        });

        // RunPending takes only what was queued when it began. The inner action is left for the
        // second call, so an action that keeps posting itself can't hold a frame forever.
        Assert.Equal(1, dispatcher.RunPending());
        Assert.Equal(["outer"], ran);
        Assert.Equal(1, dispatcher.RunPending());
        Assert.Equal(["outer", "inner"], ran);
        Assert.Equal(0, dispatcher.RunPending());
    }

    [Fact]
    public void the_host_queue_is_drained_by_every_frame_on_the_main_thread()
    {
        using var engine = new GameHost(new HeadlessBackend());
        engine.Step();
        var ran = new List<int>();
        // As the link launcher does when no application opened a link: from another thread.
        var dispatcher = engine.Dispatcher;
        var worker = new Thread(() => dispatcher.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        worker.Join();
        Assert.Empty(ran);

        engine.Step();

        // The recorded thread is the one calling Step, not the worker that posted.
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
        Assert.Equal(0, engine.Dispatcher.PendingCount);
    }
}
