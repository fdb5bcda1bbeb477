/*
 * Checks how the level HUD shows the remaining time: its text, bar colour, blink, beat and
 * low-time alert. The constructor builds the sound manager, board fixture and director, starts
 * level 1 and steps a frame, so a test begins with a full 120-second clock. Tests then move the
 * clock through setClock, which also runs one frame, and read the result from the director or from
 * the headless audio log. The game state behind this is partly static, so the class sits in an
 * xUnit collection, whose tests do not run in parallel with each other.
 */
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class UiDirectorLevelTests : GameTestBase
{
    private readonly BoardFixture fixture;
    private readonly UiDirectorLevel director;

    public UiDirectorLevelTests()
    {
        SoundManager.create(withMusic: false);
        fixture = new BoardFixture();
        // The director has to exist before initLevel, because the level change is what gives it
        // the level number and the full clock.
        director = UiDirectorLevel.build(new GameObject("Hud"));
        gc.initLevel(1);
        // In this state the display follows the clock, whereas in Paused it stands still; the step
        // after it lets the HUD settle before a test reads it.
        gc.gameState = GameState.ReadyMatching;
        engine.Step(1 / 60f);
    }

    private GameController gc => fixture.gc;
    private Graphic fill => director.sliderFill!;

    /// <summary>
    /// Counted afresh from the log of played clips on each read, so the number is a total for the
    /// test: a second alert reads as 2, not 1.
    /// </summary>
    private int alertCount => ((HeadlessBackend)engine.Backend).Audio.Played.Count(p => p.Clip.Name == "time_alert");

    /// <summary>Puts the clock at <paramref name="seconds"/> and lets the display see it.</summary>
    private void setClock(float seconds)
    {
        // The controller takes a change rather than a target, so the current value is subtracted:
        // going from 120 to 23 adds -97.
        gc.addToTimeleft(seconds - gc.timeleft);
        engine.Step(1 / 60f);
    }

    /// <summary>
    /// Seconds are rounded up before they are split: 125.4 becomes 126, which is 02:06. Negative
    /// time is held at zero, and minutes do not roll over into hours, so 3599.5 gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(119.2f, "02:00")]
    [InlineData(59.5f, "01:00")]
    [InlineData(125.4f, "02:06")]
    [InlineData(60f, "01:00")]
    [InlineData(0.01f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-3.5f, "00:00")]
    [InlineData(3599.5f, "60:00")]
    public void time_text_counts_a_started_second_as_a_whole_one(float seconds, string expected)
    {
        Assert.Equal(expected, UiDirectorLevel.timeText(seconds));
    }

    [Fact]
    public void level_change_shows_the_level_number_and_full_clock_and_play_updates_the_bar()
    {
        Assert.Equal("Level 1", director.textLevel!.Content);
        Assert.Equal("02:00", director.textTimeLeft!.Content);
        Assert.Equal(1f, director.sliderTimeLeft!.Value);

        setClock(119.2f);
        Assert.Equal("02:00", director.textTimeLeft.Content);
        setClock(59.5f);
        Assert.Equal("01:00", director.textTimeLeft.Content);
        Assert.Equal(59.5f / 120, director.sliderTimeLeft.Value, 4);

        // Within one second the text is not rewritten every frame (a new string would lay the text out again).
        var shown = director.textTimeLeft.Content;
        // Both 59.5 and 59.2 round up to 60, so the text must remain the same string object, which
        // Assert.Same checks by reference. 58.7 rounds up to 59 and forces a new one.
        setClock(59.2f);
        engine.RunFrames(5);
        Assert.Same(shown, director.textTimeLeft.Content);
        setClock(58.7f);
        Assert.Equal("00:59", director.textTimeLeft.Content);
    }

    [Fact]
    public void bar_keeps_its_state_while_paused_and_a_restored_game_shows_at_once()
    {
        gc.gameState = GameState.Paused;
        setClock(30f);
        Assert.Equal("02:00", director.textTimeLeft!.Content);

        // The restore event refreshes the display even though the game is still paused; 30 of 120
        // seconds is a quarter, which is yellow.
        EventManager.TriggerEvent(new OnLastGameRestoredEvent { score = 40 });
        Assert.Equal("00:30", director.textTimeLeft.Content);
        Assert.Equal(NoticeZone.Yellow, director.noticeZone);
    }

    /// <summary>
    /// Level 1 lasts 120 seconds, so the limits lie at 60 (one half) and 24 (one fifth). A value
    /// exactly on a limit still belongs to the better zone.
    /// </summary>
    [Theory]
    [InlineData(61f, NoticeZone.Green)]
    [InlineData(60f, NoticeZone.Green)]
    [InlineData(59.9f, NoticeZone.Yellow)]
    [InlineData(24f, NoticeZone.Yellow)]
    [InlineData(23.9f, NoticeZone.Red)]
    public void bar_colour_follows_the_fraction_of_the_level_left(float seconds, NoticeZone zone)
    {
        setClock(seconds);
        Assert.Equal(zone, director.noticeZone);
        // The colour fade takes 0.3 s; the blink waits 0.5 s, so this is the zone's plain colour.
        engine.Advance(0.35f);
        var expected = zone switch
        {
            NoticeZone.Green => director.fillGreen,
            NoticeZone.Yellow => director.fillYellow,
            _ => director.fillRed,
        };
        Assert.Equal(expected, fill.Color);
    }

    [Fact]
    public void first_red_of_a_level_blinks_and_alerts_once_and_a_new_level_alerts_again()
    {
        setClock(23f);
        Assert.Equal(1, alertCount);
        Assert.True(director.isBlinkedWhileRed);

        // The blink begins after half a second: the bar flashes well below full opacity.
        var lowest = 1f;
        // The alpha swings during the blink, so the lowest value over 120 frames, or two seconds,
        // is kept instead of sampling one moment.
        for (var i = 0; i < 120; i++)
        {
            engine.Step(1 / 60f);
            lowest = MathF.Min(lowest, fill.Alpha);
        }
        Assert.True(lowest < 0.6f, $"lowest alpha {lowest}");

        // Leaving red and coming back does not alert again, because isBlinkedWhileRed stays set
        // until initLevel clears it.
        setClock(53f);
        Assert.Equal(NoticeZone.Yellow, director.noticeZone);
        setClock(10f);
        Assert.Equal(NoticeZone.Red, director.noticeZone);
        Assert.Equal(1, alertCount);

        gc.initLevel(2);
        Assert.False(director.isBlinkedWhileRed);
        Assert.Equal("Level 2", director.textLevel!.Content);
        setClock(12f);
        Assert.Equal(2, alertCount);
    }

    [Theory]
    [InlineData(61f, false)]
    [InlineData(30f, false)]
    [InlineData(23.9f, true)]
    [InlineData(5f, true)]
    public void the_clock_text_turns_red_with_the_bar(float seconds, bool red)
    {
        setClock(seconds);
        Assert.Equal(red ? director.textRed : director.textNormal, director.textTimeLeft!.Color);
        // A Timer booster lifting the clock out of red makes the text white again.
        setClock(100f);
        Assert.Equal(director.textNormal, director.textTimeLeft.Color);
    }

    /// <summary>
    /// The expected scales fit 1 + 0.3 × (1 − e / 0.4)², with e the time since the last whole
    /// second and no beat once e reaches 0.4. At 9.8, e is 0.2, which gives 1.075. Above ten
    /// seconds and at zero the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(11.99f, 1f)]
    [InlineData(10.5f, 1f)]
    [InlineData(9.99f, 1.2852f)]
    [InlineData(9.8f, 1.075f)]
    [InlineData(9.5f, 1f)]
    [InlineData(0.95f, 1.23f)]
    [InlineData(0f, 1f)]
    public void in_the_last_ten_seconds_the_clock_text_beats_once_a_second(float seconds, float scale)
    {
        setClock(seconds);
        Assert.Equal(scale, director.textTimeLeft!.GameObject.LocalScale.X, 2);
    }

    [Fact]
    public void after_its_blink_the_red_bar_is_fully_opaque_again()
    {
        setClock(20f);
        engine.Advance(0.6f);
        Assert.True(fill.Alpha < 1f, "the blink has begun");
        engine.Advance(5f);
        Assert.Equal(1f, fill.Alpha);
        engine.Advance(3f);
        Assert.Equal(director.fillRed, fill.Color);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void the_whole_fill_lies_beside_the_clock_icon(float value)
    {
        var icon = director.GameObject.Find("IconTime")!;
        var bar = director.sliderTimeLeft!;
        // The value is a fraction of the level, so it is turned into seconds first: 0.05 of 120 is
        // 6 seconds. Even that narrow fill has to start to the right of the icon.
        setClock(value * gc.levelInfo.duration);
        Assert.Equal(value, bar.Value, 2);
        var fillGo = bar.Fill.GameObject;
        var (fillLeft, fillRight) = worldSpan(fillGo);
        var (_, iconRight) = worldSpan(icon);
        var (barLeft, barRight) = worldSpan(bar.GameObject);
        Assert.True(fillLeft >= iconRight, $"fill starts at {fillLeft}, under the icon that ends at {iconRight}");
        Assert.Equal(value * (barRight - barLeft), fillRight - fillLeft, 1);
    }

    private static (float left, float right) worldSpan(GameObject go)
    {
        // Only the X of the two transformed edges is used, so the span is the true width only
        // while the object is not rotated.
        var r = go.LocalRect;
        return (go.LocalToWorld(new System.Numerics.Vector2(r.X, 0)).X, go.LocalToWorld(new System.Numerics.Vector2(r.XMax, 0)).X);
    }

    [Fact]
    public void the_alert_goes_through_the_sound_manager_and_follows_the_effects_setting()
    {
        var manager = SoundManager.instance!;
        var sourceBefore = manager.soundSourceIndex;
        GameSetting.setSoundFxVolume(0f);
        setClock(23f);
        Assert.True(director.isBlinkedWhileRed);
        Assert.Equal(0, alertCount);
        // With effects at zero volume no clip is logged, yet the manager still moves on to its
        // next source, wrapping at the end of the array. That shows the alert was sent through it.
        Assert.Equal((sourceBefore + 1) % manager.soundSources.Length, manager.soundSourceIndex);
    }

    [Fact]
    public void revive_at_ten_percent_of_a_long_level_stays_red_without_a_second_alert()
    {
        gc.initLevel(11);
        // Level 11 is long enough for 50 seconds to be red already, so the alert is spent before
        // the clock reaches zero and the later 30 seconds add none.
        setClock(50f);
        Assert.Equal(1, alertCount);
        setClock(0f);
        setClock(30f);
        Assert.Equal(NoticeZone.Red, director.noticeZone);
        Assert.Equal(1, alertCount);
    }

    [Fact]
    public void a_new_level_shows_a_steady_green_bar_even_when_the_last_one_ended_blinking()
    {
        setClock(20f);
        // One second is past the half-second wait, so the blink is running when the new level
        // starts. The colour is then checked on each of 360 frames, because a leftover tween would
        // show up only later.
        engine.Advance(1f);
        gc.initLevel(2);
        Assert.Equal(NoticeZone.Green, director.noticeZone);
        for (var i = 0; i < 360; i++)
        {
            engine.Step(1 / 60f);
            Assert.Equal(director.fillGreen, fill.Color);
        }
    }
}
