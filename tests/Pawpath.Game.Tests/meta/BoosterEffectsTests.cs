/*
 * Plays the four boosters through a running game and checks what a press costs, what it does to
 * the board and the clock, and when it is ignored. A test builds a BoosterRig on the shared
 * engine, mostly lays out a known board, sets the stock, presses a button and steps time by hand.
 * Results are read from the game controller, the booster meta, the stock in BoosterHelper and the
 * stored preferences. The rig has to exist before the stock is set, because the buttons it brings
 * learn of the change through an event. Stock and preferences are static, so the class belongs to
 * the static-state collection.
 */
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class BoosterEffectsTests : GameTestBase
{
    // One frame of slack: a delayed call lands on the first frame at or after its moment.
    private const float FRAME = 1f / 60f + 0.001f;

    /// <summary>
    /// 18 tiles in three kinds of six, so one rocket takes six and leaves 12.
    /// </summary>
    private static readonly string[] SixOfEachKind = { "AAAAAA", "BBBBBB", "CCCCCC" };
    /// <summary>
    /// 32 tiles in eight kinds of four, so a rocket takes four at a time and three rockets leave
    /// 20.
    /// </summary>
    private static readonly string[] ManyKinds = { "AABBCCDD", "EEFFGGHH", "AABBCCDD", "EEFFGGHH" };

    /// <summary>
    /// The order matters: badge texts and level limits are compared with arrays written in this
    /// order, which is also the order of BoosterHelper.listBoosterInfo.
    /// </summary>
    private static readonly BoosterType[] Kinds = { BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer };
    public static readonly TheoryData<BoosterType> AllKinds = new(Kinds);

    /// <summary>
    /// The count changes before the event goes out, so a listener that reads the stock on the event
    /// sees the new number.
    /// </summary>
    private static void setStock(BoosterType type, int count)
    {
        BoosterHelper.setBoosterCount(type, count);
        BoosterChangedEvent.trigger(type);
    }

    /// <summary>
    /// With no stock a press must take the shop path instead of the booster path. The snapshots
    /// taken before the press show that neither the board nor the level's allowance was touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void an_empty_stock_opens_the_shop_and_changes_nothing_else(BoosterType type)
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(type, 0);
        engine.Step();
        Assert.False(rig.showsCount(type), "an empty stock shows its own face");
        var rows = rig.boardRows();
        var (left, time) = (rig.gc.cellLeft, rig.gc.timeleft);
        var allowance = rig.meta.mapBoosterLeft[type];
        // Recording starts before the press, so the frames drawn during the next second supply the
        // texts for the check on the shop's rows.
        backend.Renderer.RecordTexts = true;

        rig.press(type);
        engine.Advance(1f);

        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());
        // The real shop, with its rows.
        Assert.Contains("Saga Pack", backend.Renderer.TextsDrawn);
        Assert.Equal(0, BoosterHelper.getBoosterCount(type));
        Assert.Equal(allowance, rig.meta.mapBoosterLeft[type]);
        Assert.Equal(rows, rig.boardRows());
        Assert.Equal(left, rig.gc.cellLeft);
        // The shop pauses the level behind it, and nothing else.
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.True(rig.gc.isPauseHeld);
        // The check is one-sided because the clock may lose a little before the pause takes hold,
        // while added seconds would lift it above the snapshot.
        Assert.True(rig.gc.timeleft <= time, "the Timer added nothing");
        Assert.True(rig.button(type).GameObject.ActiveSelf);
    }

    /// <summary>
    /// While a matched pair is being removed the game is Animating, and a press must neither spend
    /// stock nor allowance nor change the board. The press comes straight after the second tap,
    /// before the removal can finish.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void a_tap_while_a_pair_is_being_removed_does_nothing(BoosterType type)
    {
        var rig = new BoosterRig(engine);
        var t = rig.turn.layout(ManyKinds);
        setStock(type, 3);
        // Running off 20 s first gives a Timer room to show. On a full clock its 30 s would be cut
        // at the level's duration and a wrongly accepted press would barely be seen.
        engine.Advance(20f, 0.5f);
        var time = rig.gc.timeleft;
        rig.turn.tap(t['A'][0]);
        rig.turn.tap(t['A'][1]);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        var rows = rig.boardRows();
        var left = rig.gc.cellLeft;

        rig.press(type);

        Assert.Equal(3, BoosterHelper.getBoosterCount(type));
        Assert.Equal("3", rig.badgeText(type));
        // An allowance still equal to the level's limit means that no use was charged.
        Assert.Equal(BoosterHelper.getBoosterInfo(type)!.limitEachLevel, rig.meta.mapBoosterLeft[type]);
        Assert.Equal(rows, rig.boardRows());
        Assert.Equal(left, rig.gc.cellLeft);
        Assert.True(rig.gc.timeleft < time, "the clock only ran down");
        Assert.False(CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());
        // The removal has to finish by itself within the second, which shows that the ignored
        // press did not hold up the state change.
        engine.Advance(1f);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    /// <summary>
    /// The two boosters cover both outcomes of a press: Hint has stock and would be spent, Shuffle
    /// has none and would open the shop. Neither may happen unless the board is ready.
    /// </summary>
    [Theory]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Ended)]
    public void a_paused_or_ended_board_ignores_booster_taps_even_with_an_empty_stock(GameState state)
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(BoosterType.Shuffle, 0);
        setStock(BoosterType.Hint, 2);
        // The state is set directly, without the pause or end sequence, so the booster's own check
        // of the state is what gets tested.
        rig.gc.gameState = state;

        rig.press(BoosterType.Hint);
        rig.press(BoosterType.Shuffle);
        engine.Advance(1.5f);

        Assert.Equal(2, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(32, rig.gc.cellLeft);
        Assert.False(CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());
        Assert.Equal(state, rig.gc.gameState);
    }

    /// <summary>
    /// The stock of 5 is larger than the limit of 3, so it is the level's allowance and not an
    /// empty stock that hides the button. The next level resets the allowance and leaves the
    /// remaining stock of 2 as it was.
    /// </summary>
    [Fact]
    public void three_rockets_hide_the_rocket_button_until_the_next_level_which_allows_three_again()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(BoosterType.Rocket, 5);
        Assert.Equal(3, rig.meta.mapBoosterLeft[BoosterType.Rocket]);

        for (var i = 1; i <= 3; i++)
        {
            Assert.True(rig.button(BoosterType.Rocket).GameObject.ActiveInHierarchy, $"visible before use {i}");
            rig.press(BoosterType.Rocket);
            // 2.5 s outlasts the rocket's animation. A shorter wait could leave the game
            // Animating, and the next press would be ignored.
            engine.Advance(2.5f);
            Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
            // Each rocket takes one kind of four tiles: 28, 24 and then 20 are left, while the
            // badge goes 4, 3, 2.
            Assert.Equal(32 - 4 * i, rig.gc.cellLeft);
            Assert.Equal((5 - i).ToString(), rig.badgeText(BoosterType.Rocket));
        }
        Assert.False(rig.button(BoosterType.Rocket).GameObject.ActiveSelf);
        Assert.Equal(0, rig.meta.mapBoosterLeft[BoosterType.Rocket]);
        Assert.All(new[] { BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer },
            other => Assert.True(rig.button(other).GameObject.ActiveSelf));

        rig.gc.levelUp();
        engine.Step();

        Assert.True(rig.button(BoosterType.Rocket).GameObject.ActiveSelf);
        Assert.Equal(3, rig.meta.mapBoosterLeft[BoosterType.Rocket]);
        Assert.Equal("2", rig.badgeText(BoosterType.Rocket));
        Assert.Equal(2, BoosterHelper.getBoosterCount(BoosterType.Rocket));
    }

    /// <summary>
    /// Measures the rocket's schedule against the moment of the press: one flight for each of the
    /// six targets, 0.15 s apart, and the board ready again after 2 s. Time moves one frame at a
    /// time so that each moment is known to within a frame.
    /// </summary>
    [Fact]
    public void a_rocket_on_six_tiles_fires_every_015_s_and_gives_the_board_back_after_2_s()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(SixOfEachKind);
        setStock(BoosterType.Rocket, 1);
        // Flights are children of the driver's object, so a new child there marks a launch.
        var flights = rig.meta.rocketTransitionDriver!.GameObject;
        var seen = new HashSet<GameObject>();
        var launches = new List<float>();

        var clickedAt = rig.press(BoosterType.Rocket);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        var targets = new List<Cell>();
        // The targets are marked as selected at the press itself. They are collected now because
        // the tiles leave the board later.
        rig.gc.iterateCellMatrix((_, _, c) => { if (c is { isSelected: true }) targets.Add(c); });
        Assert.Equal(6, targets.Count);
        Assert.Single(targets.Select(c => c.cellId).Distinct());

        float? readyAt = null;
        while (rig.realTime < clickedAt + 2.5f)
        {
            // Looking before the step catches the first flight at the moment of the press. The set
            // lets a flight count once, at the frame where it first appears, however long it
            // stays.
            for (var i = 0; i < flights.ChildCount; i++)
                if (seen.Add(flights.GetChild(i))) launches.Add(rig.realTime);
            if (readyAt is null && rig.gc.gameState == GameState.ReadyMatching) readyAt = rig.realTime;
            engine.Step();
        }

        Assert.Equal(6, launches.Count);
        // Launch i is due at i * 0.15 s, so 0, 0.15, 0.3 and on to 0.75 s. It may come up to a
        // frame late but not early, apart from float rounding.
        for (var i = 0; i < 6; i++)
            Assert.InRange(launches[i] - clickedAt, i * 0.15f - 0.001f, i * 0.15f + FRAME);
        Assert.NotNull(readyAt);
        Assert.InRange(readyAt!.Value - clickedAt, 2.0f - 0.001f, 2.0f + FRAME);
        Assert.Equal(12, rig.gc.cellLeft);
        Assert.All(targets, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoosterType.Rocket));
    }

    /// <summary>
    /// An uncapped Timer: 25 + 30 = 55 s stays under the level's 60 s, so the full 30 s must
    /// arrive. The single Timer in stock is then gone, in memory and in the store.
    /// </summary>
    [Fact]
    public void the_timer_at_25_s_of_a_60_s_level_gives_55_s_and_shows_the_empty_face()
    {
        // Made before the rig, so the level already starts with the short duration. The using
        // disposes it when the test ends, even after a failed assertion.
        using var _ = new LevelOneDuration(60);
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(BoosterType.Timer, 1);
        Assert.Equal(60, rig.gc.levelInfo.duration);
        // Big frames bring the clock to about 26 s, then single frames take it just under 25 s.
        // The last overshoot is at most one frame, about 0.017 s, which fits the tolerance of
        // 0.02.
        engine.Advance(rig.gc.timeleft - 26f, 0.25f);
        while (rig.gc.timeleft > 25f) engine.Step();
        Assert.Equal(25f, rig.gc.timeleft, 0.02f);
        var before = rig.gc.timeleft;
        Assert.True(rig.showsCount(BoosterType.Timer));

        rig.press(BoosterType.Timer);

        Assert.Equal(before + 30f, rig.gc.timeleft, 0.05f);
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoosterType.Timer));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PersistentPrefs.GetInt(BoosterHelper.keyOf(BoosterType.Timer), -1));
        Assert.False(rig.showsCount(BoosterType.Timer));
        // The limit is 8 uses per level, so one use leaves 7.
        Assert.Equal(7, rig.meta.mapBoosterLeft[BoosterType.Timer]);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    /// <summary>
    /// Pressed on an almost full clock, the 30 s are cut at the level's duration. The booster is
    /// charged all the same, so the stock goes from 2 to 1.
    /// </summary>
    [Fact]
    public void the_timer_never_lifts_the_clock_above_the_level_duration()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(BoosterType.Timer, 2);

        rig.press(BoosterType.Timer);

        Assert.Equal(rig.gc.levelInfo.duration, rig.gc.timeleft, 0.05f);
        Assert.Equal(1, BoosterHelper.getBoosterCount(BoosterType.Timer));
    }

    /// <summary>
    /// Ten percent of 100 s is 10 s. The tip may come up to half a second after that mark, so it
    /// has to appear with between 9.5 and 10 s left, less a frame of slack.
    /// </summary>
    [Fact]
    public void the_timer_tip_shows_once_within_half_a_second_of_the_clock_falling_under_ten_percent()
    {
        using var _ = new LevelOneDuration(100);
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        engine.Advance(rig.gc.timeleft - 12f, 0.25f);
        Assert.InRange(rig.gc.timeleft, 11.5f, 12.01f);

        var tipTimeLeft = new List<float>();
        var before = rig.tipsOver(BoosterType.Timer);
        // The loop goes on long after the first tip so that a second one would be caught, and
        // stops at 1 s, before the level can run out.
        while (rig.gc.timeleft > 1f)
        {
            engine.Step();
            var now = rig.tipsOver(BoosterType.Timer);
            // A rise in the number of tips over the button marks a new tip. Comparing with the
            // previous frame keeps a tip that stays on screen from being counted again.
            if (now > before) tipTimeLeft.Add(rig.gc.timeleft);
            before = now;
        }

        var at = Assert.Single(tipTimeLeft);
        Assert.InRange(at, 9.5f - FRAME, 10f);
        Assert.False(rig.meta.isTimerTipRunning);
        Assert.Equal(0, rig.tipsOver(BoosterType.Hint));
    }

    /// <summary>
    /// The Hint's idle timing counts from the last removal: tips come 10 s and 20 s after it, and a
    /// new removal restarts the count.
    /// </summary>
    [Fact]
    public void a_quiet_spell_after_a_removal_tips_the_hint_at_10_and_20_s_and_a_new_removal_starts_over()
    {
        var rig = new BoosterRig(engine);
        var t = rig.turn.layout(ManyKinds);
        // Before the first removal nothing counts down, so 12 s, longer than the 10 s interval,
        // must pass without a tip.
        Assert.Empty(rig.watchTips(BoosterType.Hint, 12f));

        rig.turn.tap(t['A'][0]);
        rig.turn.tap(t['A'][1]);
        // Clearing the events after the taps leaves the removal as the one to find, and its
        // recorded time is the zero point for the tips.
        rig.turn.events.clear();
        engine.Advance(0.5f);
        var destroyedAt = Assert.Single(rig.turn.events.realTimesOf("destroyed"));

        // With the 0.5 s already spent, the watch ends about 25 s after the taps: past the second
        // tip at 20 s and before a third could be due at 30 s.
        var tips = rig.watchTips(BoosterType.Hint, 25f - 0.5f);
        Assert.Equal(2, tips.Count);
        Assert.InRange(tips[0] - destroyedAt, 10f - 0.001f, 10f + FRAME);
        Assert.InRange(tips[1] - destroyedAt, 20f - 0.001f, 20f + FRAME);

        // A removal in between pushes the next tip back to 10 s after it.
        engine.Advance(3f);
        // This is about 28 s after the first removal, so the old schedule would give a tip some 2
        // s from now. That moment lies inside the 11 s watched below, where a single tip is
        // allowed, so the old schedule must be dropped.
        rig.turn.tap(t['B'][0]);
        rig.turn.tap(t['B'][1]);
        rig.turn.events.clear();
        engine.Advance(0.5f);
        var secondAt = Assert.Single(rig.turn.events.realTimesOf("destroyed"));
        var next = rig.watchTips(BoosterType.Hint, 11f);
        var first = Assert.Single(next);
        Assert.InRange(first - secondAt, 10f - 0.001f, 10f + FRAME);
    }

    /// <summary>
    /// Uses a board of four pairs. The Hint must pick the pair the rig finds, hold the board for
    /// 1.1 s and leave six of eight tiles; the Shuffle then moves those six without losing or
    /// changing one.
    /// </summary>
    [Fact]
    public void the_hint_flies_to_a_legal_pair_and_removes_it_and_the_shuffle_keeps_every_tile()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout("AbcA", "dbcd");
        setStock(BoosterType.Hint, 1);
        setStock(BoosterType.Shuffle, 1);
        // Found before the press, while the board is still whole, because the expected targets
        // have to be known before the tiles go.
        var pair = rig.turn.anyPair();

        var clickedAt = rig.press(BoosterType.Hint);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        Assert.True(pair.value1!.isSelected && pair.value2!.isSelected, "both targets show as targeted");
        Assert.Equal(2, rig.meta.rocketTransitionDriver!.GameObject.ChildCount);
        while (rig.gc.gameState != GameState.ReadyMatching && rig.realTime < clickedAt + 3f) engine.Step();

        Assert.InRange(rig.realTime - clickedAt, 1.1f - 0.001f, 1.1f + FRAME);
        Assert.Equal(6, rig.gc.cellLeft);
        Assert.Null(rig.gc.cellMatrix[pair.value1.row, pair.value1.col]);
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.False(rig.showsCount(BoosterType.Hint));

        // Sorting the tiles and dropping the empty places marked '.' leaves the kinds without
        // their positions, so a shuffle may move tiles but not alter this list.
        var kinds = rig.boardRows().SelectMany(r => r).Where(ch => ch != '.').OrderBy(ch => ch).ToArray();
        rig.press(BoosterType.Shuffle);
        // Unlike the rocket and the Hint, the Shuffle has no Animating phase: the state is already
        // ready when the press returns.
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        Assert.Equal(kinds, rig.boardRows().SelectMany(r => r).Where(ch => ch != '.').OrderBy(ch => ch).ToArray());
        Assert.True(rig.gc.checkForAnyMatchable(null, null), "a shuffled board always has a move");
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoosterType.Shuffle));
    }

    /// <summary>
    /// The Hint is charged whether or not it finds a pair: the stock goes from 2 to 1 and the
    /// allowance from 15 to 14. With no flights the board must not be left Animating, or it would
    /// stay locked.
    /// </summary>
    [Fact]
    public void a_hint_without_a_legal_pair_animates_nothing_but_is_spent()
    {
        var rig = new BoosterRig(engine);
        // Every kind is alone: no pair can ever connect.
        rig.turn.layout("abcd", "efgh");
        setStock(BoosterType.Hint, 2);

        rig.press(BoosterType.Hint);

        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        Assert.Equal(0, rig.meta.rocketTransitionDriver!.GameObject.ChildCount);
        Assert.Equal(1, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(14, rig.meta.mapBoosterLeft[BoosterType.Hint]);
        Assert.Equal(8, rig.gc.cellLeft);
    }

    /// <summary>
    /// Badges must follow a pack, a press and a change made while the button is hidden. The
    /// starting stock is 1, 2, 2, 2.
    /// </summary>
    [Fact]
    public void badges_follow_every_stock_change_and_a_hidden_button_catches_up_when_shown()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        Assert.Equal(new[] { "1", "2", "2", "2" }, Kinds.Select(rig.badgeText).ToArray());

        BoosterHelper.addBoosterPack(BoosterHelper.getBoosterPack("brimlow.p1"));
        // The pack holds 1, 5, 10 and 10, which added to the starting stock gives 2, 7, 12 and 12.
        Assert.Equal(new[] { "2", "7", "12", "12" }, Kinds.Select(rig.badgeText).ToArray());

        rig.press(BoosterType.Shuffle);
        Assert.Equal("6", rig.badgeText(BoosterType.Shuffle));
        Assert.Equal(6, PersistentPrefs.GetInt(BoosterHelper.keyOf(BoosterType.Shuffle), -1));

        // The event is raised while the button is inactive. Whether or not the button hears it
        // then, it must show the empty face once all buttons are shown again.
        rig.button(BoosterType.Rocket).GameObject.SetActive(false);
        BoosterHelper.setBoosterCount(BoosterType.Rocket, 0);
        BoosterChangedEvent.trigger(BoosterType.Rocket);
        rig.meta.showAllButtonBoosters();
        Assert.False(rig.showsCount(BoosterType.Rocket));
    }

    /// <summary>
    /// Restoring a saved game replaces the whole stock, so a single event has to refresh all four
    /// badges, bring back a hidden button and reset the allowances to their limits.
    /// </summary>
    [Fact]
    public void a_restored_game_refreshes_every_badge_and_gives_the_full_allowance()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        setStock(BoosterType.Timer, 9);
        rig.press(BoosterType.Timer);
        rig.meta.checkToHideBooster(BoosterType.Timer);
        // The allowance is set to 0 by hand, which saves pressing the Timer until its limit of 8
        // is used up.
        rig.meta.mapBoosterLeft[BoosterType.Timer] = 0;
        rig.meta.checkToHideBooster(BoosterType.Timer);
        Assert.False(rig.button(BoosterType.Timer).GameObject.ActiveSelf);
        // The stock changes behind the buttons' backs, as restoring a saved game does.
        BoosterHelper.deserializeFromList(new[] { 4, 3, 0, 1 });

        EventManager.TriggerEvent(new OnLastGameRestoredEvent { score = 10 });

        Assert.Equal(new[] { "4", "3", "0", "1" }, Kinds.Select(rig.badgeText).ToArray());
        Assert.False(rig.showsCount(BoosterType.Hint));
        Assert.True(rig.button(BoosterType.Timer).GameObject.ActiveSelf);
        // This compares by position, which works because Kinds and listBoosterInfo share one
        // order.
        Assert.Equal(BoosterHelper.listBoosterInfo.Select(i => i.limitEachLevel), Kinds.Select(k => rig.meta.mapBoosterLeft[k]));
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, -90f)]
    [InlineData(ScreenOrientation.LandscapeRight, 90f)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 180f)]
    [InlineData(ScreenOrientation.Portrait, 0f)]
    public void turning_the_device_turns_every_booster_button_in_half_a_second(ScreenOrientation orientation, float angle)
    {
        var rig = new BoosterRig(engine);
        // The buttons start upright, so a turn to Portrait would have nothing to show. Turning to
        // LandscapeLeft first gives it -90 degrees to come back from.
        if (orientation == ScreenOrientation.Portrait)
        {
            EventManager.TriggerEvent(new ScreenOrientationChangedEvent(ScreenOrientation.LandscapeLeft));
            engine.Advance(1f);
        }

        EventManager.TriggerEvent(new ScreenOrientationChangedEvent(orientation));
        engine.Advance(0.25f);
        var halfway = rig.button(BoosterType.Rocket).GameObject.LocalRotation;
        engine.Advance(0.25f + FRAME);

        // Halfway through the half second the angle must still be more than a degree away from its
        // goal, which tells a gradual turn from a jump.
        Assert.NotEqual(angle, halfway, 1f);
        Assert.All(Kinds, k => Assert.Equal(angle, rig.button(k).GameObject.LocalRotation, 0.01f));
    }

    /// <summary>
    /// The button is inactive during the whole turn and must still have the new angle when the next
    /// level shows it again.
    /// </summary>
    [Fact]
    public void a_button_hidden_while_the_device_turned_comes_back_upright()
    {
        var rig = new BoosterRig(engine);
        rig.meta.mapBoosterLeft[BoosterType.Rocket] = 0;
        rig.meta.checkToHideBooster(BoosterType.Rocket);
        Assert.False(rig.button(BoosterType.Rocket).GameObject.ActiveSelf);

        // The device's value is set as well as the event raised, so code that asks later gets the
        // same answer as code that heard the event.
        Device.setScreenOrientation(ScreenOrientation.LandscapeLeft);
        EventManager.TriggerEvent(new ScreenOrientationChangedEvent(ScreenOrientation.LandscapeLeft));
        engine.Advance(1f);
        rig.gc.levelUp();
        engine.Step();

        Assert.True(rig.button(BoosterType.Rocket).GameObject.ActiveSelf);
        Assert.All(Kinds, k => Assert.Equal(-90f, rig.button(k).GameObject.LocalRotation, 0.01f));
    }

    /// <summary>
    /// At 0.2 s two of the six rockets have left, at 0 and 0.15 s, and four launches are still
    /// pending when the scene goes. The 3 s afterwards run past the moments when the rest of the
    /// sequence was due.
    /// </summary>
    [Fact]
    public void leaving_the_scene_mid_rocket_drops_the_pending_flights()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(SixOfEachKind);
        setStock(BoosterType.Rocket, 1);
        // Captured before the press, so an error logged by a late delayed call ends up in these
        // entries.
        using var log = Log.Capture();
        rig.press(BoosterType.Rocket);
        engine.Advance(0.2f);

        engine.Scenes.Register("Elsewhere", _ => new GameObject("ElsewhereRoot"));
        engine.Scenes.LoadSceneNow("Elsewhere");
        engine.Advance(3f);

        Assert.Null(BoosterMeta.instance);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A booster's delayed removals belong to the board it was pressed on. If they ran on after a
    /// new game started, they could take tiles from the new board and leave a kind with an odd
    /// number, which cannot be cleared in pairs.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Rocket)]
    [InlineData(BoosterType.Hint)]
    public void flights_still_in_the_air_when_a_new_game_starts_leave_the_new_board_alone(BoosterType type)
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(SixOfEachKind);
        setStock(type, 1);
        rig.press(type);
        engine.Advance(0.1f);

        rig.gc.startNewGame();
        // The new board is built after its 0.5 s fade, while the last flights are still on their way.
        engine.Advance(0.55f);
        // 0.65 s after the press the new board stands with 30 tiles, not the 18 laid out. The last
        // rocket is due at 0.75 s and the Hint ends at 1.1 s, so flights still overlap the new
        // board.
        Assert.Equal(30, rig.gc.cellLeft);
        Assert.True(rig.meta.rocketTransitionDriver!.GameObject.ChildCount > 0, "no flight left in the air");
        engine.Advance(3f);

        Assert.Equal(30, rig.gc.cellLeft);
        var kinds = new Dictionary<int, int>();
        rig.gc.iterateCellMatrix((_, _, c) => { if (c is not null) kinds[c.cellId] = kinds.GetValueOrDefault(c.cellId) + 1; });
        // An even count for each kind means the tiles can still be paired off completely.
        Assert.All(kinds, k => Assert.True(k.Value % 2 == 0, $"kind {k.Key} left {k.Value} times"));
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    /// <summary>
    /// A save made during the flight must treat the targeted tiles as already gone. Here one target
    /// is also the tile the player had selected, so it must not be put back or counted twice.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Rocket)]
    [InlineData(BoosterType.Hint)]
    public void a_save_while_a_booster_flies_at_the_selected_tile_keeps_every_kind_even(BoosterType type)
    {
        // Level 2: an untouched level-1 board is never saved.
        var rig = new BoosterRig(engine, startLevel: 2);
        // One kind only: the rocket's random kind and the hint's pair both take the selected tile.
        var t = rig.turn.layout("AAAA");
        setStock(type, 1);
        rig.turn.tap(t['A'][0]);
        Assert.Same(t['A'][0], rig.gc.lastTouchedCell);
        rig.press(type);
        engine.Advance(0.1f);
        // All four tiles are still on the board 0.1 s after the press, so the save cannot simply
        // copy what it finds.
        Assert.Equal(4, rig.gc.cellLeft);

        rig.gc.saveLevel();

        // The hint leaves the last two; the rocket takes every tile, so nothing is worth saving.
        var text = LevelHelper.getSavedLevel();
        // No saved text counts as an empty list, which is the rocket's case. Null entries in the
        // list are empty places and are skipped.
        var kinds = text is null ? new List<int>()
            : JsonHelper.decode<LevelSerializable>(text)!.listCell!.Where(c => c is not null).Select(c => c!.spriteId).ToList();
        Assert.All(kinds.GroupBy(k => k), g => Assert.True(g.Count() % 2 == 0, $"kind {g.Key} saved {g.Count()} times"));
        Assert.Equal(type == BoosterType.Rocket ? 0 : 2, kinds.Count);
    }

    /// <summary>
    /// Level 12 has a board of 14 rows, the tallest case for the space above the booster bar. World
    /// Y grows upwards, so the board's lower edge must have the larger value.
    /// </summary>
    [Fact]
    public void the_bar_sits_below_the_play_area_of_the_largest_board()
    {
        var rig = new BoosterRig(engine, startLevel: 12);
        engine.Advance(0.6f);
        var bar = rig.meta.GameObject.Find("Bar")!;
        var barTop = bar.LocalToWorld(new System.Numerics.Vector2(0, BoosterMeta.BAR_HEIGHT / 2)).Y;
        // The board's origin is the centre of its first row, so the lower edge lies 13 cells plus
        // half a cell beneath it for 14 rows.
        var boardBottom = rig.gc.boardTransform!.LocalToWorld(new System.Numerics.Vector2(0, -(rig.gc.boardSizeY - 1) * Cell.CELL_SIZE - Cell.CELL_SIZE / 2)).Y;

        Assert.Equal(14, rig.gc.boardSizeY);
        Assert.True(boardBottom > barTop, $"board bottom {boardBottom} is above the bar top {barTop}");
    }
}
