/*
 * Checks RUtils.scheduledCallback, which runs an action once after a delay. Each test schedules an
 * action, advances engine time and counts the calls. The waiting hangs on a host component held in
 * the static RUtils.callbackHost, which a test may supply itself, so the host's lifetime decides
 * whether the action still runs.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class SchedulingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this clears the static host before each one; a
    /// host left behind would belong to an engine already disposed.
    /// </summary>
    public SchedulingTests() => RUtils.callbackHost = null;

    [Fact]
    public void scheduled_callback_runs_once_after_the_delay()
    {
        using var engine = TestEngine.Start();
        var calls = 0;
        RUtils.scheduledCallback(1f, () => calls++);

        engine.Advance(0.5f);
        Assert.Equal(0, calls);
        engine.Advance(1f);
        Assert.Equal(1, calls);
        engine.Advance(2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void scheduled_callback_survives_a_scene_change()
    {
        using var engine = TestEngine.Start();
        engine.Scenes.Register("Game", _ => new GameObject("Board"));
        var calls = 0;
        RUtils.scheduledCallback(1f, () => calls++);

        engine.Step();
        // The wait has begun in the old scene and must outlive it to reach its one second.
        engine.Scenes.LoadSceneNow("Game");
        engine.Advance(1.5f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void scheduled_callback_runs_on_the_given_host()
    {
        using var engine = TestEngine.Start();
        var hostObject = new GameObject("Start-up");
        RUtils.callbackHost = hostObject.AddComponent<ScheduledCallbackHost>();
        var calls = 0;
        RUtils.scheduledCallback(1f, () => calls++);

        // Bound to the host: ending it ends the wait.
        GameObject.Destroy(hostObject);
        engine.Advance(2f);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void no_callback_schedules_nothing()
    {
        using var engine = TestEngine.Start();
        // A host created for nothing would show up as one more root object in the persistent
        // scene.
        var rootsBefore = engine.Scenes.PersistentScene.RootObjects.Count;
        RUtils.scheduledCallback(1f, null);
        Assert.Equal(rootsBefore, engine.Scenes.PersistentScene.RootObjects.Count);
        Assert.Null(RUtils.callbackHost);
    }
}
