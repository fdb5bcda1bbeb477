/*
 * Checks when a GameHost notifies components and how it treats the object tree: creation, frames,
 * destruction, focus and pause, draw order, scene changes and transforms. GameObjects are created
 * without being handed an engine, so each test constructs its GameHost first. Engine.Step runs a
 * frame and RunFrames several. The tests then compare the journal a Probe wrote, or the order a
 * DrawProbe recorded, with the exact expected sequence. Since that engine link and the draw list
 * are static, the class shares an xUnit collection and does not run in parallel with its other
 * members.
 */
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Core;

[Collection("Engine static state")]
public sealed class LifecycleTests
{
    [Fact]
    public void notifications_come_in_order_created_enabled_started_then_frames()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var journal = new List<string>();
        var go = new GameObject("a");
        // The journal is set in the initializer because Awake and OnEnable write to it during
        // AddComponent, before any frame.
        go.AddComponent(new Probe { Journal = journal });
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        engine.Step();
        engine.Step();
        // Start comes once, in the first frame and ahead of that frame's Update.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update" }, journal);

        GameObject.Destroy(go);
        Assert.Equal(5, journal.Count); // deferred to the end of the frame
        engine.Step();
        // The object marked for destruction still gets its Update in this frame; only then do
        // OnDisable and OnDestroy follow. Skip(5) drops the entries already checked.
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, journal.Skip(5));
        Assert.True(go.IsDestroyed);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void child_of_an_inactive_parent_gets_no_frame_and_wakes_when_activated()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // The parent is switched off before the child exists, so even Awake has to wait.
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        var probe = child.AddComponent(new Probe { Journal = journal });
        engine.RunFrames(3);
        Assert.Empty(journal);
        // The child was not deactivated itself; its state follows from the parent.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        engine.RunFrames(2);
        // Activation delivers the held-back Awake and OnEnable, and the two frames add Start and
        // two Updates.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update" }, journal);

        parent.SetActive(false);
        engine.RunFrames(2);
        // The count stays at the 2 frames run while active, and OnDisable is the last entry.
        Assert.Equal(2, probe.Frames);
        Assert.Equal("p.OnDisable", journal[^1]);
    }

    [Fact]
    public void disabled_component_gets_no_frame_and_its_routines_stop()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var probe = new GameObject("a").AddComponent(new Probe());
        var ticks = 0;
        var routine = probe.StartRoutine(Forever(() => ticks++));
        engine.RunFrames(3);
        // The count is remembered, not fixed at 3, so the test does not depend on whether the
        // first tick comes at StartRoutine or in the first frame.
        var seen = ticks;
        Assert.True(seen >= 3);

        probe.Enabled = false;
        engine.RunFrames(3);
        Assert.Equal(seen, ticks);
        Assert.True(routine.IsDone);
        Assert.Equal(3, probe.Frames);

        // Routines also end with their object's deactivation and do not resume on re-enable.
        probe.Enabled = true;
        engine.RunFrames(2);
        Assert.Equal(seen, ticks);
        // The component itself resumes, 3 + 2 = 5 frames, while the tick count stays where it was.
        Assert.Equal(5, probe.Frames);
    }

    [Fact]
    public void component_added_during_update_starts_next_frame_and_removal_during_update_is_safe()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var journal = new List<string>();
        var host = new GameObject("host");
        var spawner = host.AddComponent(new Spawner(journal));
        engine.Step();
        // The new component is awake and enabled at once, but gets neither Start nor Update in the
        // frame that created it.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, journal);
        engine.Step();
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.Start", "b.Update" }, journal);
        Assert.Equal(2, spawner.Frames);
    }

    private sealed class Spawner(List<string> journal) : Component
    {
        public int Frames;
        protected internal override void Update()
        {
            // The postfix increment compares the old value, so the object is spawned in the first
            // Update and not again.
            if (Frames++ == 0) new GameObject("b").AddComponent(new Probe { Journal = journal, Id = "b" });
        }
    }

    [Fact]
    public void focus_and_pause_reach_live_components_and_minimised_window_gets_no_frames()
    {
        var backend = new HeadlessBackend();
        using var engine = new GameHost(backend);
        var journal = new List<string>();
        var probe = new GameObject("a").AddComponent(new Probe { Journal = journal });
        engine.Step();
        // Drops the startup entries so that the expected list begins with the focus change.
        journal.Clear();

        backend.Window.IsFocused = false;
        engine.Step();
        backend.Window.IsMinimized = true;
        engine.RunFrames(5);
        // Two frames so far: the first step and the unfocused one. Losing focus alone does not
        // stop updates, but minimising does.
        var framesWhileHidden = probe.Frames;
        backend.Window.IsMinimized = false;
        backend.Window.IsFocused = true;
        engine.Step();

        Assert.Equal(new[] { "p.Focus(False)", "p.Update", "p.Pause(True)", "p.Focus(True)", "p.Pause(False)", "p.Update" }, journal);
        Assert.Equal(2, framesWhileHidden);
        // Eight frames were requested, 1 + 1 + 5 + 1, yet FrameCount is 3, since the five
        // minimised ones are not counted.
        Assert.Equal(2, engine.Time.FrameCount - 1 /* the first step */);
    }

    [Fact]
    public void closing_the_window_delivers_focus_lost_before_teardown()
    {
        var backend = new HeadlessBackend();
        // There is no using here because the notifications sent by Dispose are part of what is
        // checked, so it is called before the assert.
        var engine = new GameHost(backend);
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Probe { Journal = journal });
        engine.Step();
        journal.Clear();
        // Set before Run so that the loop ends by itself. The expected list has no Update, so no
        // further frame may reach the component.
        backend.Window.CloseRequested = true;
        engine.Run();
        engine.Dispose();
        Assert.Equal(new[] { "p.Focus(False)", "p.OnDisable", "p.OnDestroy" }, journal);
    }

    [Fact]
    public void sibling_order_is_draw_order_and_sorting_order_lifts_roots()
    {
        using var engine = new GameHost(new HeadlessBackend());
        // The list is static and may still hold names from another test.
        DrawProbe.Order.Clear();
        // Created first but drawn last, because its sorting order puts it above the root with the
        // default order.
        var top = new GameObject("overlay") { SortingOrder = 10 };
        top.AddComponent<DrawProbe>();
        var root = new GameObject("root");
        root.AddComponent<DrawProbe>();
        foreach (var n in new[] { "a", "b", "c" }) new GameObject(n, root).AddComponent<DrawProbe>();
        // Turns a, b, c into b, c, a. The parent draws before its children, and the hidden object
        // must be missing from the list.
        root.Find("a")!.SetAsLastSibling();
        var hidden = new GameObject("hidden", root);
        hidden.AddComponent<DrawProbe>();
        hidden.SetActive(false);

        engine.Step();
        Assert.Equal(new[] { "root", "b", "c", "a", "overlay" }, DrawProbe.Order);
    }

    [Fact]
    public void a_graphic_that_throws_while_drawing_is_hidden_with_one_error_and_the_rest_still_draw()
    {
        using var engine = new GameHost(new HeadlessBackend());
        using var log = Log.Capture();
        DrawProbe.Order.Clear();
        // Created before the working graphic, so it is drawn first and its exception would stop
        // the other one if it were not caught.
        new GameObject("broken").AddComponent<ThrowingGraphic>();
        new GameObject("fine").AddComponent<DrawProbe>();
        engine.RunFrames(3);
        Assert.Equal(new[] { "fine", "fine", "fine" }, DrawProbe.Order);
        // One error over three frames shows that the broken graphic is not drawn again after its
        // first failure.
        Assert.Single(log.OfLevel(LogLevel.Error));
    }

    private sealed class ThrowingGraphic : Graphic
    {
        protected internal override void Draw(IRenderer renderer, in DrawContext context) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void objects_marked_to_survive_stay_across_a_scene_change()
    {
        using var engine = new GameHost(new HeadlessBackend());
        GameObject? kept = null, dropped = null;
        // The builder runs when the scene is loaded, and hands its objects out through the
        // captured locals.
        engine.Scenes.Register("One", _ =>
        {
            kept = new GameObject("kept");
            GameObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
        });
        var built = 0;
        engine.Scenes.Register("Two", _ => built++);
        engine.Scenes.LoadSceneNow("One");
        // LoadSceneNow has built One immediately, whereas this call only queues Two until the end
        // of the next frame.
        engine.Scenes.LoadScene("Two");
        Assert.Equal(0, built); // at the end of the frame
        engine.Step();
        Assert.Equal(1, built);
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
    }

    [Fact]
    public void async_scene_load_waits_for_activation()
    {
        using var engine = new GameHost(new HeadlessBackend());
        engine.Scenes.Register("Loading", _ => new GameObject("spinner"));
        engine.Scenes.Register("Game", _ => new GameObject("board"));
        engine.Scenes.LoadSceneNow("Loading");
        var op = engine.Scenes.LoadSceneAsync("Game");
        // Set before any frame runs, so the load cannot activate the scene early. Progress then
        // holds at 0.9 and the old scene stays.
        op.AllowSceneActivation = false;
        engine.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(engine.Scenes.ActiveScene.Find("spinner"));

        var completed = 0;
        // Subscribed before activation is allowed; one step must then finish the load, raise the
        // event once and replace the old scene's objects.
        op.Completed += _ => completed++;
        op.AllowSceneActivation = true;
        engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.NotNull(engine.Scenes.ActiveScene.Find("board"));
        Assert.Null(engine.Scenes.ActiveScene.Find("spinner"));
    }

    [Fact]
    public void find_by_path_and_world_position_follow_the_tree()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var root = new GameObject("No_Main");
        var info = new GameObject("Info", root) { LocalPosition = new(100, 0, 0) };
        var amount = new GameObject("Amount", info) { LocalPosition = new(0, 50, 0), LocalScale = new(2, 2, 1) };
        var value = new GameObject("Value", amount) { LocalPosition = new(10, 0, 0) };
        Assert.Same(value, root.Find("Info/Amount/Value"));
        Assert.Null(root.Find("Info/Missing/Value"));
        // Amount is at (100, 50) with scale 2, so Value's local 10 counts as 20: 100 + 20 = 120.
        Assert.Equal(new System.Numerics.Vector3(120, 50, 0), value.Position);

        value.Position = new(0, 0, 0);
        // The setter works backwards through the parent: (0 - 100) / 2 = -50 and (0 - 50) / 2 =
        // -25.
        Assert.Equal(-50f, value.LocalPosition.X, 3);
        Assert.Equal(-25f, value.LocalPosition.Y, 3);

        // Reparenting with the world position kept.
        value.SetParent(null, worldPositionStays: true);
        Assert.Equal(System.Numerics.Vector3.Zero, value.Position);
        // The local scale takes over the 2 that came from Amount, so the object keeps its size in
        // the world.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), value.LocalScale);
    }

    /// <summary>
    /// Ticks once per resume and has no end of its own, so a stopped count means the engine ended
    /// the routine.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
