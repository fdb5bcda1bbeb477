/*
 * Covers Device and OrientationTracker: screen sizes derived from the window, the performance
 * class, emulator detection, and the announcing of orientation changes. Size tests open a headless
 * window, set an orientation and compare the derived sizes. Tracker tests start a tracker through
 * addTracker, feed it key presses or a fake sensor, let the engine run past a poll, and read the
 * announced changes from an OrientationRecorder. Device keeps its values in static members, so the
 * test classes share one xUnit collection and do not run in parallel with each other.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class DeviceSizeTests : GameTestBase
{
    /// <summary>
    /// The design is 1080 by 1920, an aspect of 0.5625. A narrower window keeps the width and gains
    /// height: 1080 / 0.46154 is 2340. A wider one keeps the height: 1920 × 0.75 is 1440. Matching
    /// the height always uses 1920, giving 886.15 for the first row, and the element scale is that
    /// width over 1080, at most 1.
    /// </summary>
    public static readonly TheoryData<int, int, float, float, float, float, float, float> SCREENS = new()
    {
        // window, aspect, expanded size, size matched to the design height, element scale
        { 1080, 2340, 0.46154f, 1080f, 2340f, 886.15f, 1920f, 0.8205f },
        { 1536, 2048, 0.75f, 1440f, 1920f, 1440f, 1920f, 1f },
        { 540, 960, 0.5625f, 1080f, 1920f, 1080f, 1920f, 1f },
    };

    [Theory]
    [MemberData(nameof(SCREENS))]
    public void portrait_sizes_follow_the_window(int w, int h, float aspect, float expW, float expH, float mhW, float mhH, float scale)
    {
        openWindow(w, h);
        Device.setScreenOrientation(ScreenOrientation.Portrait);

        Assert.Equal((w, h), (Device.screenWidth, Device.screenHeight));
        Assert.Equal(aspect, Device.screenAspect, 4);
        Assert.Equal((1080f, 1920f, 0.5625f), (Device.orientedDesignWidth, Device.orientedDesignHeight, Device.orientedDesignAspect));
        Assert.Equal(expW, Device.expandedWidth, 1);
        Assert.Equal(expH, Device.expandedHeight, 1);
        Assert.Equal(1080f, Device.matchedWidthWidth);
        // The aspect in the rows is rounded to five decimals, so the quotient is compared only to
        // whole units.
        Assert.Equal(1080f / aspect, Device.matchedWidthHeight, 0);
        Assert.Equal(mhW, Device.matchedHeightWidth, 1);
        Assert.Equal(mhH, Device.matchedHeightHeight);
        Assert.Equal(scale, UIWidthScaler.WidthScaleAll, 3);
        // The engine's visible canvas is the expanded design size.
        Assert.Equal(expW, engine.Viewport.VisibleCanvas.Width, 0);
        Assert.Equal(expH, engine.Viewport.VisibleCanvas.Height, 0);
    }

    /// <summary>
    /// The window's own width and height stay as they are, whatever orientation is set. Only the
    /// design size swaps, so the same window of aspect 2.1667 gives 1920 × 2.1667 = 4160 wide in
    /// portrait but 1080 × 2.1667 = 2340 in landscape.
    /// </summary>
    [Fact]
    public void a_window_is_never_turned_so_its_sides_stay_and_the_orientation_picks_the_design_size()
    {
        openWindow(2340, 1080);
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
        Assert.Equal((2340, 1080), (Device.screenWidth, Device.screenHeight));
        // The portrait design on a wide window: full design height, canvas widened to the window.
        Assert.Equal(4160f, Device.expandedWidth, 1);
        Assert.Equal(1920f, Device.expandedHeight);
        Assert.True(Device.isOrientationPortrait());

        Device.setScreenOrientation(ScreenOrientation.LandscapeLeft);
        Assert.Equal((2340, 1080), (Device.screenWidth, Device.screenHeight));
        Assert.Equal((1920f, 1080f, 1920f / 1080f), (Device.orientedDesignWidth, Device.orientedDesignHeight, Device.orientedDesignAspect));
        Assert.Equal(2340f, Device.expandedWidth, 1);
        Assert.Equal(1080f, Device.expandedHeight);
        Assert.Equal(1920f / (2340f / 1080f), Device.matchedWidthHeight, 1);
        Assert.False(Device.isOrientationPortrait());
    }

    /// <summary>
    /// What counts is the family and not the exact value: upside-down portrait matches portrait,
    /// and the two landscapes match each other.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.Portrait, true)]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.PortraitUpsideDown, true)]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, true)]
    [InlineData(ScreenOrientation.LandscapeRight, ScreenOrientation.PortraitUpsideDown, false)]
    public void the_applied_orientation_is_compared_with_the_designed_one(ScreenOrientation design, ScreenOrientation applied, bool same)
    {
        Device.designOrientation = design;
        Device.setScreenOrientation(applied);
        Assert.Equal(same, Device.isCurrentOrientationSameWithDesignedOne());
    }

    [Fact]
    public void resizing_the_window_recomputes_the_sizes_in_that_frame()
    {
        openWindow(1080, 2340);
        Device.setScreenOrientation(ScreenOrientation.Portrait);
        var seenInUpdate = new List<float>();
        // The probe reads the width inside its own Update, which shows what game components see in
        // the very frame of the resize.
        var probe = new GameObject("probe").AddComponent<SizeProbe>();
        probe.seen = seenInUpdate;

        // Only the backend's window is changed and Device is not told, so the single step has to
        // notice the new size by itself.
        backend.Window.Width = 1536;
        backend.Window.Height = 2048;
        engine.Step();

        Assert.Equal((1536, 2048), (Device.screenWidth, Device.screenHeight));
        Assert.Equal(1440f, Device.expandedWidth, 1);
        Assert.Equal(1920f, Device.expandedHeight, 1);
        // Exactly one entry of 1440 means the sizes were recomputed before the components were
        // updated; the old width would appear here if the order were reversed.
        Assert.Equal(new[] { 1440f }, seenInUpdate.Select(v => MathF.Round(v)));
    }

    private sealed class SizeProbe : Component
    {
        /// <summary>
        /// Null until the test assigns its list, and an update before that records nothing.
        /// </summary>
        public List<float>? seen;
        protected override void Update() => seen?.Add(Device.expandedWidth);
    }
}

[Collection("Game static state")]
public sealed class DevicePerformanceTests : GameTestBase
{
    /// <summary>
    /// Both inputs count. With four processors, 1300, 1600, 1800 and 2000 MHz climb through the
    /// four classes in turn, while with two processors 1900 MHz is still Low and 2100 reaches only
    /// Medium.
    /// </summary>
    [Theory]
    [InlineData(8, 2400, DevicePerformance.XHigh)]
    [InlineData(8, 1800, DevicePerformance.High)]
    [InlineData(4, 1600, DevicePerformance.Medium)]
    [InlineData(4, 1300, DevicePerformance.Low)]
    [InlineData(2, 1900, DevicePerformance.Low)]
    [InlineData(4, 1800, DevicePerformance.High)]
    [InlineData(4, 2000, DevicePerformance.XHigh)]
    [InlineData(2, 2100, DevicePerformance.Medium)]
    [InlineData(3, 1500, DevicePerformance.Medium)]
    public void processors_and_frequency_give_the_class(int processors, int mhz, DevicePerformance expected)
    {
        Assert.Equal(expected, Device.getDevicePerformance(processors, mhz));
    }

    [Fact]
    public void this_machine_is_classed_from_what_it_reports_and_is_no_emulator()
    {
        var info = DeviceInfo.Read();
        // The class depends on the machine running the test, so no fixed value is expected; the
        // overload without arguments only has to agree with the one that is given the reported
        // figures.
        Assert.Equal(Device.getDevicePerformance(info.ProcessorCount, info.ProcessorFrequencyMHz), Device.getDevicePerformance());
        Assert.False(Device.isEmulator());
    }

    /// <summary>
    /// One telling field is enough, whether fingerprint, model, manufacturer or product. A generic
    /// brand is different: it counts when the device is generic too, but not beside an ordinary
    /// device name. Empty and null fields are no sign at all.
    /// </summary>
    [Theory]
    [InlineData("generic/sdk/x86", "Pixel", "Google", "google", "walleye", "sdk", true)]
    [InlineData("unknown", "", "", "", "", "", true)]
    [InlineData("google/walleye", "Android SDK built for x86", "Google", "google", "walleye", "walleye", true)]
    [InlineData("google/walleye", "Pixel", "Genymotion", "google", "walleye", "walleye", true)]
    [InlineData("google/walleye", "Pixel", "Google", "generic_x86", "generic_x86", "walleye", true)]
    [InlineData("google/walleye", "Pixel", "Google", "generic", "walleye", "walleye", false)]
    [InlineData("google/walleye", "Pixel", "Google", "google", "walleye", "google_sdk", true)]
    [InlineData("google/walleye", "Pixel 2", "Google", "google", "walleye", "walleye", false)]
    [InlineData("", "", "", "", "", "", false)]
    [InlineData(null, null, null, null, null, null, false)]
    public void emulator_signs_in_android_build_fields(string? fingerprint, string? model, string? manufacturer, string? brand,
        string? device, string? product, bool emulator)
    {
        Assert.Equal(emulator, Device.looksLikeEmulator(fingerprint, model, manufacturer, brand, device, product));
    }
}

/// <summary>
/// Subscribes when constructed and unsubscribes when disposed, so tests hold it in a using
/// declaration; otherwise the event bus would go on calling it after the test. It is created before
/// the tracker, so that an announcement made at start-up is recorded as well.
/// </summary>
public sealed class OrientationRecorder : EventListener<ScreenOrientationChangedEvent>, IDisposable
{
    public readonly List<ScreenOrientation> seen = new();

    public OrientationRecorder() => EventRegister.StartEventListener(this);

    public void OnEvent(ScreenOrientationChangedEvent newEvent) => seen.Add(newEvent.screenOrientation);

    public void Dispose() => EventRegister.StopEventListener(this);
}

/// <summary>A tracker whose sensor reading the test sets.</summary>
public sealed class SensorTracker : OrientationTracker
{
    /// <summary>
    /// Starts as Portrait, like the orientation usually applied, so a tracker announces nothing
    /// until a test changes it. It is read again at a later poll, so a change shows up only after
    /// the engine has advanced.
    /// </summary>
    public ScreenOrientation sensor = ScreenOrientation.Portrait;
    protected override ScreenOrientation readPhysicalOrientation() => sensor;
}

[Collection("Game static state")]
public sealed class OrientationTrackerTests : GameTestBase
{
    private T addTracker<T>(Action<T>? setup = null, bool developer = true) where T : OrientationTracker, new()
    {
        // The boot context comes first because the tracker takes its keyboardSimulation setting
        // from developerShortcuts.
        GameBootContext.boot(new GameBootContext { developerShortcuts = developer });
        var go = new GameObject("Orientation");
        // The object stays inactive while the component is added, so that setup can change its
        // fields before it starts running. The step after activation lets it start.
        go.SetActive(false);
        var tracker = go.AddComponent<T>();
        setup?.Invoke(tracker);
        go.SetActive(true);
        engine.Step();
        return tracker;
    }

    private void ctrl(Key digit)
    {
        // Control is held over the frame in which the digit is pressed, since the tracker needs to
        // see both together. The advance then outlasts one poll interval, so the new orientation
        // has been applied by the time the caller checks.
        backend.Input.HoldKey(Key.LeftControl);
        backend.Input.PressKey(digit);
        engine.Step();
        backend.Input.ReleaseKey(Key.LeftControl);
        engine.Advance(OrientationTracker.POLL_SECONDS + 0.1f);
    }

    [Fact]
    public void a_desktop_reads_portrait_and_announces_nothing()
    {
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<OrientationTracker>();
        engine.Advance(3f);
        Assert.Empty(recorder.seen);
        Assert.Equal(ScreenOrientation.Portrait, tracker.lastOrientation);
    }

    [Fact]
    public void control_and_a_digit_simulate_each_orientation_once_per_change()
    {
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<OrientationTracker>();

        ctrl(Key.D3);
        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft }, recorder.seen);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Device.screenOrientation);
        Assert.True(tracker.debugEditorOrientation);

        // The same digit again asks for the orientation already applied, so even after further
        // polls there is still one event.
        ctrl(Key.D3);
        engine.Advance(2f);
        Assert.Single(recorder.seen);

        // Digits 1 to 4 stand for portrait, upside-down portrait, landscape left and landscape
        // right; going through the other three gives one event each, in the order pressed.
        ctrl(Key.D4);
        ctrl(Key.D2);
        ctrl(Key.D1);
        Assert.Equal(new[]
        {
            ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight,
            ScreenOrientation.PortraitUpsideDown, ScreenOrientation.Portrait,
        }, recorder.seen);
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
    }

    [Fact]
    public void a_digit_without_control_or_with_the_shortcut_off_changes_nothing()
    {
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<OrientationTracker>();
        // Two separate conditions are tried in turn: first the digit without Control while
        // simulation is on, then the full combination after it has been switched off.
        backend.Input.PressKey(Key.D3);
        engine.Advance(1f);

        tracker.keyboardSimulation = false;
        ctrl(Key.D4);

        Assert.Empty(recorder.seen);
        Assert.False(tracker.debugEditorOrientation);
    }

    [Fact]
    public void without_the_developer_shortcuts_control_and_a_digit_change_nothing()
    {
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<OrientationTracker>(developer: false);
        Assert.False(tracker.keyboardSimulation);

        ctrl(Key.D3);
        engine.Advance(1f);

        Assert.Empty(recorder.seen);
        Assert.False(tracker.debugEditorOrientation);
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
    }

    [Fact]
    public void lying_flat_keeps_the_applied_orientation()
    {
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<SensorTracker>();

        tracker.sensor = ScreenOrientation.LandscapeRight;
        engine.Advance(0.6f);
        // Unknown is the reading without a usable direction. It must be skipped rather than
        // applied, so the earlier landscape remains both in the tracker and in Device, and no
        // second event appears.
        tracker.sensor = ScreenOrientation.Unknown;
        engine.Advance(2f);

        Assert.Equal(new[] { ScreenOrientation.LandscapeRight }, recorder.seen);
        Assert.Equal(ScreenOrientation.LandscapeRight, tracker.lastOrientation);
        Assert.Equal(ScreenOrientation.LandscapeRight, Device.screenOrientation);
    }

    [Fact]
    public void announcing_only_turns_the_listeners_while_the_screen_stays_portrait()
    {
        var board = new BoardFixture();
        var cell = board.makeCell(1, 0, 0);
        cell.icon = new GameObject("Icon", cell.GameObject).AddComponent<Image>();
        using var recorder = new OrientationRecorder();
        addTracker<SensorTracker>(t =>
        {
            // With this flag the tracker raises the event but leaves Device alone. Listeners such
            // as the tile still respond, so the icon turns by -90 degrees on a screen that stays
            // portrait.
            t.onlyTriggerEvent = true;
            t.sensor = ScreenOrientation.LandscapeLeft;
        });

        // Long enough for a poll and then for the icon's animated turn to finish.
        engine.Advance(1.2f);

        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft }, recorder.seen);
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
        Assert.Equal(-90f, cell.icon.GameObject.LocalRotation, 3);
    }

    [Fact]
    public void the_tracker_starts_from_the_applied_orientation()
    {
        // Applied before the tracker exists, so its first lastOrientation already equals the
        // sensor's reading. Had it started from portrait, the first poll would have announced a
        // change that never took place.
        Device.setScreenOrientation(ScreenOrientation.LandscapeLeft);
        using var recorder = new OrientationRecorder();
        var tracker = addTracker<SensorTracker>(t => t.sensor = ScreenOrientation.LandscapeLeft);
        engine.Advance(1f);
        Assert.Equal(ScreenOrientation.LandscapeLeft, tracker.lastOrientation);
        Assert.Empty(recorder.seen);
    }
}
