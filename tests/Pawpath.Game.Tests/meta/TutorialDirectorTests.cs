/*
 * Runs a scripted tutorial on the headless engine, through both its tap handling and the loader
 * that shows it once per key. A test registers a template under one path, loads it through the
 * loader, then moves time with engine frames and screen taps. Results come back through the step
 * callback, which fills a list of step indexes, and the end callback, which raises a counter. The
 * global canvas has to exist before any load, since a tutorial without a parent opens on it.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>The step player and the one-time loader, on templates built by <see cref="TutorialDirector.build"/>.</summary>
[Collection("Game static state")]
public sealed class TutorialDirectorTests : GameTestBase
{
    private const string KEY = "tut_test_shown";
    private const string TEMPLATE = "Tutorials/Test";
    /// <summary>
    /// One 60 Hz frame plus a millisecond, about 0.0177 s, so a wait padded with it gets past the
    /// frame on which a change is due instead of stopping just short through rounding.
    /// </summary>
    private const float FRAME = 1f / 60f + 0.001f;

    private readonly List<int> completed = new();
    private int ended;

    public TutorialDirectorTests()
    {
        CanvasGlobal.create();
        engine.Step();
    }

    private void registerTemplate(params (string text, float delay, bool skip)[] steps) =>
        engine.Resources.RegisterTemplate(TEMPLATE, parent => TutorialDirector.build(parent, "TestTutorial", steps));

    /// <summary>
    /// The second step's delay is the one value that varies, and the third step alone has a skip
    /// button.
    /// </summary>
    private static (string, float, bool)[] threeSteps(float secondDelay = 0) =>
        new[] { ("One", 0f, false), ("Two", secondDelay, false), ("Three", 0f, true) };

    /// <summary>
    /// The loader hands the director over through its start callback, checked here after one frame.
    /// The step callback is attached after that, so a step finished earlier would go unrecorded.
    /// The loader refuses a key it has already marked, so this works once per test.
    /// </summary>
    private TutorialDirector director(GameObject? parent = null)
    {
        TutorialDirector? d = null;
        var shown = CanvasGlobal.loadOneTimeTutorial(KEY, TEMPLATE, 0, parent, started => d = started, () => ended++);
        Assert.True(shown);
        engine.Step();
        Assert.NotNull(d);
        d!.onCompleteAStep = completed.Add;
        return d;
    }

    private void tapAt(Vector2 canvasPoint)
    {
        // Input takes screen points, so the canvas point is converted first; press and release
        // each get a frame of their own.
        var screen = engine.Viewport.ToScreen(canvasPoint);
        backend.Input.PressAt(screen);
        engine.Step();
        backend.Input.ReleaseAt(screen);
        engine.Step();
    }

    private void tapAnywhere() => tapAt(new Vector2(0, 700));

    /// <summary>
    /// An item counts as shown from the start of its fade, even while its alpha is still near 0.
    /// </summary>
    private static bool isShown(TutorialItem item) => item.canvasGroup!.GameObject.ActiveInHierarchy;

    [Fact]
    public void three_steps_tapped_through_report_each_step_then_end_once_half_a_second_after_the_last_tap()
    {
        registerTemplate(threeSteps());
        var d = director();
        var items = d.tutorialItems;
        Assert.True(isShown(items[0]));
        Assert.False(isShown(items[1]) || isShown(items[2]));

        for (var step = 0; step < 3; step++)
        {
            engine.Advance(0.8f);
            tapAnywhere();
        }
        // Read after the tap's own frames, so closing may have begun slightly earlier; the lower
        // bound below gives away one FRAME for that.
        var lastTap = engine.Time.RealtimeSinceStartup;
        // Taps while it closes change nothing.
        tapAnywhere();

        Assert.Equal(new[] { 0, 1, 2 }, completed);
        Assert.Equal(0, ended);
        while (ended == 0) engine.Step();
        Assert.InRange(engine.Time.RealtimeSinceStartup - lastTap, TutorialDirector.CLOSE_DELAY - FRAME, TutorialDirector.CLOSE_DELAY + 2 * FRAME);
        // Another second would reveal an end callback that ran twice.
        engine.Advance(1f);
        Assert.Equal(1, ended);
        Assert.False(d.GameObject.IsAlive());
    }

    [Fact]
    public void the_next_step_fades_in_after_its_delay_and_early_taps_wait_for_it()
    {
        registerTemplate(threeSteps(secondDelay: 0.5f));
        var d = director();

        // The very first tap lands at once; the next one, still inside 0.7 s while step 1 is on its way, is ignored.
        tapAnywhere();
        tapAnywhere();
        Assert.Equal(new[] { 0 }, completed);
        Assert.True(d.isTransitioning);
        // The index moves on with the accepted tap, not when the next step becomes visible.
        Assert.Equal(1, d.currentIndex);

        // Step 1 turns active after its 0.5 s delay plus one fade time, so this stops 0.1 s short
        // and the next advance crosses the mark.
        engine.Advance(0.5f + TutorialDirector.FADE_DURATION - 0.1f);
        Assert.False(isShown(d.tutorialItems[1]));
        engine.Advance(0.1f + FRAME);
        Assert.True(isShown(d.tutorialItems[1]));
        Assert.InRange(d.tutorialItems[1].canvasGroup!.Alpha, 0f, 0.6f);
        engine.Advance(TutorialDirector.FADE_DURATION);
        Assert.Equal(1f, d.tutorialItems[1].canvasGroup!.Alpha);
        Assert.False(d.isTransitioning);
        Assert.False(isShown(d.tutorialItems[0]));
    }

    [Fact]
    public void a_step_tapped_past_before_it_appeared_never_shows_up_later()
    {
        registerTemplate(threeSteps(secondDelay: 1f));
        var d = director();
        engine.Advance(0.8f);
        tapAnywhere();
        // Past 0.7 s a tap is taken even while step 1 is still on its way.
        engine.Advance(0.2f);
        // This press comes about 0.23 s after the first one and 1.03 s after the tutorial opened,
        // so the 0.7 s does not run from the previous tap.
        tapAnywhere();
        Assert.Equal(new[] { 0, 1 }, completed);

        // Long enough for step 1's one-second delay to run out, so a fade still pending for it
        // would show.
        engine.Advance(2f);
        Assert.False(isShown(d.tutorialItems[1]));
        Assert.True(isShown(d.tutorialItems[2]));
    }

    [Fact]
    public void the_skip_button_ends_the_tutorial_without_completing_the_step()
    {
        registerTemplate(("Only", 0f, true));
        var d = director();
        engine.Advance(0.8f);
        var skip = d.tutorialItems[0].buttonSkip!;
        tapAt(skip.GameObject.LocalToWorld(Vector2.Zero));

        Assert.True(d.isClosing);
        // Skipping closes after the same delay as a last tap and also runs the end callback, so
        // that callback alone does not tell the two apart.
        engine.Advance(TutorialDirector.CLOSE_DELAY + FRAME);
        Assert.Empty(completed);
        Assert.Equal(1, ended);
        Assert.False(d.GameObject.IsAlive());
    }

    public static TheoryData<bool> restarts => new() { false, true };

    [Theory]
    [MemberData(nameof(restarts))]
    public void a_one_time_tutorial_shows_once_per_key_also_across_a_restart(bool restart)
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        registerTemplate(threeSteps());
        var started = new List<TutorialDirector>();
        var parent = new GameObject("Screen");

        Assert.True(CanvasGlobal.loadOneTimeTutorial(KEY, TEMPLATE, 0.5f, parent, started.Add, null));
        // Marked and on disk before it is even on screen.
        Assert.Equal(1, PlayerPrefs.GetInt(KEY));
        // A separate store reads the file itself, so a mark held in memory alone would fail here.
        Assert.Equal(1, new PreferencesStore(Path.Combine(folder.path, Preferences.PlainFileName)).GetInt(KEY));
        engine.Advance(0.4f);
        Assert.Empty(started);
        engine.Advance(0.1f + FRAME);
        Assert.Single(started);
        Assert.Same(parent, started[0].GameObject.Parent);

        if (restart)
        {
            // Dropping the loaded values and opening the folder again leaves the file as the sole
            // source of the mark.
            Preferences.Reset();
            Preferences.Open(folder.path);
        }
        Assert.False(CanvasGlobal.loadOneTimeTutorial(KEY, TEMPLATE, 0, null, started.Add, null));
        engine.Advance(1f);
        Assert.Single(started);
        // Lets go of the folder's preferences before the folder is disposed at the end of the
        // method.
        Preferences.Reset();
    }

    [Fact]
    public void without_a_parent_the_tutorial_opens_on_the_global_canvas()
    {
        registerTemplate(threeSteps());
        var d = director(parent: null);
        Assert.Same(CanvasGlobal.instanceTransform, d.GameObject.Parent);
        // The second and third steps are still hidden, so their texts are found only with inactive
        // objects included.
        Assert.Equal(new[] { "One", "Two", "Three" },
            d.tutorialItems.Select(i => i.canvasGroup!.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Content));
    }
}
