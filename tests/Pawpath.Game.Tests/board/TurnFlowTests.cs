/*
 * Drives whole turns on boards laid out from text rows, where a dot is an empty place and equal
 * letters are one kind. TurnRig taps tiles and logs events, the engine is advanced by chosen
 * amounts, and the tests then compare grid, tile count, game state and event times. An ordinary
 * removal empties the grid at the tap, raises "destroyed" after 0.3 s and "matched" after 0.4 s;
 * many waits here are picked to fall before, between or after those moments. The rest covers
 * rockets, the clock, level changes, new games and revives.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// the game keeps static state that a second running test would overwrite.
/// </summary>
[Collection("Game static state")]
public sealed class TurnFlowTests : GameTestBase
{
    // One frame of slack: events land on the first frame at or after their moment.
    private const float FRAME = 1f / 60f + 0.001f;

    /// <summary>
    /// The event log is keyed by text, so a numeric game event is looked up by its decimal form,
    /// beside plain names such as "matched".
    /// </summary>
    private static string code(int gameEvent) => gameEvent.ToString();

    [Fact]
    public void tapping_one_tile_twice_keeps_it_selected_and_removes_nothing()
    {
        var rig = new TurnRig(engine);
        var cell = rig.anyPair().value1;
        var left = rig.gc.cellLeft;

        rig.tap(cell);
        rig.tap(cell);
        engine.Advance(1f);

        Assert.Same(cell, rig.gc.lastTouchedCell);
        Assert.True(cell.isSelected && cell.bgTouched!.ActiveSelf);
        Assert.Equal(left, rig.gc.cellLeft);
        // The tile must not be matched with itself: same kind and no distance would otherwise take
        // one tile away and leave its partner alone.
        Assert.Same(cell, rig.gc.cellMatrix[cell.row, cell.col]);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void tapping_a_tile_that_does_not_connect_moves_the_highlight()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AbA", "bcc");
        var first = t['A'][0];
        var other = t['c'][0];

        rig.tap(first);
        rig.tap(other);

        Assert.False(first.isSelected || first.bgTouched!.ActiveSelf);
        Assert.True(other.isSelected && other.bgTouched!.ActiveSelf);
        Assert.Same(other, rig.gc.lastTouchedCell);
        Assert.Equal(6, rig.gc.cellLeft);
    }

    [Fact]
    public void a_destroyed_tile_ignores_taps()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb");
        // Marks the tile directly, without a removal, so the ignored tap can be put down to the
        // tile's own state.
        t['A'][0].setStateDestroyed();
        rig.tap(t['A'][0]);
        Assert.Null(rig.gc.lastTouchedCell);
        Assert.False(t['A'][0].isSelected);
    }

    [Fact]
    public void hiding_the_board_stops_its_input_and_fading_it_in_takes_half_a_second()
    {
        var rig = new TurnRig(engine);
        var group = rig.gc.boardCanvasGroup!;
        // The first board fades in once the saved-game question is settled.
        engine.Advance(1f);
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));

        // A duration of zero applies at once, with no engine step in between.
        rig.gc.hideBoard(0);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));

        rig.gc.fadeInBoard();
        // Input comes back at the start of the fade-in and goes at the start of the fade-out, so
        // it does not follow the alpha.
        Assert.True(group.BlocksRaycasts);
        engine.Advance(0.25f);
        // Halfway through, the range is wide on purpose: it proves that a fade is under way
        // without fixing its curve.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        engine.Advance(0.25f + FRAME);
        Assert.Equal(1f, group.Alpha);

        rig.gc.hideBoard(0.5f);
        Assert.False(group.BlocksRaycasts);
        engine.Advance(0.25f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        engine.Advance(0.25f + FRAME);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void an_ordinary_pair_leaves_the_grid_at_once_and_raises_its_events_on_time()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb", "ccdd");
        var (a1, a2) = (t['A'][0], t['A'][1]);
        rig.tap(a1);
        // Drops what the first tap logged, so the Single checks below count the events of the
        // second tap alone.
        rig.events.clear();

        var tapAt = rig.tap(a2);

        Assert.Equal(GameState.Animating, rig.gc.gameState);
        Assert.Equal(6, rig.gc.cellLeft);
        // The grid is emptied within the tap itself, before any further time passes, while the
        // tile objects stay active for their explosion.
        Assert.Null(rig.gc.cellMatrix[0, 0]);
        Assert.Null(rig.gc.cellMatrix[0, 1]);
        Assert.True(a1.GameObject.ActiveSelf, "the tiles explode before they go back to the pool");
        Assert.Null(rig.gc.lastTouchedCell);

        engine.Advance(0.6f);
        var destroyed = Assert.Single(rig.events.timesOf("destroyed"));
        var matched = Assert.Single(rig.events.timesOf("matched"));
        // The lower bound allows for float rounding and the upper one for a frame: after a tap at
        // 1.000 the event may come from 1.299 to about 1.318.
        Assert.InRange(destroyed - tapAt, 0.3f - 0.001f, 0.3f + FRAME);
        Assert.InRange(matched - tapAt, 0.4f - 0.001f, 0.4f + FRAME);
        Assert.False(a1.GameObject.ActiveSelf || a2.GameObject.ActiveSelf);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void explosions_appear_where_the_tiles_were_and_return_to_their_pool_by_themselves()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb", "ccdd");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(0.1f);

        // The pools keep their finished objects, so only active ones count as explosions: two
        // removed tiles, two effects.
        var fx = rig.gc.listCellExplosionFxPooler.SelectMany(p => p.pool).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(2, fx.Count);
        Assert.All(fx, o => Assert.NotNull(o.GetComponent<CellExplosionFx>()));

        engine.Advance(1f);
        Assert.DoesNotContain(rig.gc.listCellExplosionFxPooler.SelectMany(p => p.pool), o => o.ActiveSelf);
    }

    [Fact]
    public void a_rocket_pair_removes_two_tiles_of_one_kind_when_its_rockets_arrive()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("RR..", "x..x");
        var (x1, x2) = (t['x'][0], t['x'][1]);
        rig.tap(t['R'][0]);
        var tapAt = rig.tap(t['R'][1]);
        // Rockets start when the pair's own removal is over, 0.4 s after the tap, and land 0.8 s
        // later. A tap at 1.0 launches at 1.4 and lands at 2.2.
        var launchAt = tapAt + 0.4f;

        // Advances to 0.05 s before the landing, measured from the current game time so that time
        // spent in the taps does not shift it. With the tap at 1.0 this is 2.15.
        engine.Advance(launchAt + 0.8f - rig.gameTime - 0.05f);
        Assert.Same(x1, rig.gc.cellMatrix[1, 0]);
        Assert.Same(x2, rig.gc.cellMatrix[1, 3]);
        Assert.True(x1.isSelected && x2.isSelected, "targets are marked while the rockets fly");
        // The two rockets are already counted off, while their targets count until they are hit.
        Assert.Equal(2, rig.gc.cellLeft);
        Assert.Empty(rig.events.timesOf("matched"));

        engine.Advance(0.05f + FRAME);
        Assert.Null(rig.gc.cellMatrix[1, 0]);
        Assert.Null(rig.gc.cellMatrix[1, 3]);
        Assert.Equal(0, rig.gc.cellLeft);

        // The removal waits for the whole rocket sequence before the board counts as cleared.
        engine.Advance(launchAt + 1.2f - rig.gameTime - 0.05f);
        Assert.Empty(rig.events.timesOf("matched"));
        // Crosses the end of the sequence, 1.2 s after the launch and 0.4 s after the landing. An
        // empty grid alone does not complete the level.
        engine.Advance(0.05f + FRAME);
        Assert.Single(rig.events.timesOf("matched"));
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
    }

    [Fact]
    public void rockets_still_flying_when_a_new_game_starts_leave_the_new_board_alone()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("RR..", "x..x");
        rig.tap(t['R'][0]);
        rig.tap(t['R'][1]);
        // The rockets are in the air when the player starts over.
        engine.Advance(0.6f);
        // Starts the new board at once, 0.6 s after the tap: later than the launch at 0.4 s and
        // earlier than the landing at 1.2 s.
        rig.gc.internalInitNewGame();
        var full = rig.gc.boardSizeX * rig.gc.boardSizeY;
        Assert.Equal(full, rig.gc.cellLeft);

        // Long enough for the old landing and the old sequence end, due 0.6 s and 1.0 s from here,
        // to do harm if they were still alive.
        engine.Advance(2f);
        Assert.Equal(full, rig.gc.cellLeft);
        Assert.Empty(rig.events.timesOf("matched"));
        Assert.Empty(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
    }

    [Fact]
    public void a_game_saved_while_rockets_fly_leaves_their_targets_out_and_keeps_every_kind_even()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("RR..", "x..x", "yy..");
        rig.tap(t['R'][0]);
        rig.tap(t['R'][1]);
        // Between the launch and the first landing the targets are marked but still on the grid.
        engine.Advance(0.6f);
        Assert.NotNull(rig.gc.cellMatrix[1, 0]);
        rig.gc.saveLevel();

        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel()!)!;
        var kinds = saved.listCell!.Where(c => c is not null).GroupBy(c => c!.spriteId).ToDictionary(g => g.Key, g => g.Count());
        // Whichever kind the rockets chose, its two tiles are left out and the other kind's two
        // remain. A target saved without its partner would make a board that cannot be cleared.
        Assert.All(kinds.Values, n => Assert.True(n % 2 == 0, $"odd count {n}"));
        Assert.Equal(2, kinds.Values.Sum());
    }

    [Fact]
    public void a_rocket_pair_that_is_the_last_two_tiles_clears_the_board_without_launching()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("R.R");
        rig.tap(t['R'][0]);
        var tapAt = rig.tap(t['R'][1]);
        engine.Advance(0.5f);

        var matched = Assert.Single(rig.events.timesOf("matched"));
        Assert.InRange(matched - tapAt, 0.4f - 0.001f, 0.4f + FRAME);
        // With no other tile left there is nothing to fly at, so no rocket object is made and
        // "matched" comes after the ordinary 0.4 s.
        Assert.Equal(0, rig.gc.rocketTransitionDriver!.GameObject.ChildCount);
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
    }

    [Fact]
    public void clearing_the_board_builds_the_next_level_two_seconds_of_real_time_later()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AA");
        // Half speed tells the two clocks apart: the removal runs on game time, the wait for the
        // next level on real time.
        engine.Time.TimeScale = 0.5f;
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        // 0.4 s of game time is 0.8 s of real time at half speed.
        engine.Advance(0.8f + FRAME * 2);
        var completedAt = Assert.Single(rig.events.realTimesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        Assert.Equal(GameState.Ended, rig.gc.gameState);

        // Stops 0.05 s short of the two seconds, counted from the logged real time of completion,
        // and the next advance crosses the mark.
        engine.Advance(completedAt + 1.95f - engine.Time.RealtimeSinceStartup);
        Assert.Equal(1, rig.gc.level);
        engine.Advance(0.05f + FRAME);
        Assert.Equal(2, rig.gc.level);
        Assert.Equal(42, rig.gc.cellLeft);
        Assert.Equal(ShrinkDirection.Left, rig.gc.shrinkDirection);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    /// <summary>
    /// Pairs of level and direction that cover the ends of the ten-step cycle: level 10 has index
    /// 9, level 11 wraps to index 0 and repeats level 1, and level 12 repeats level 2.
    /// </summary>
    public static TheoryData<int, ShrinkDirection> Directions => new()
    {
        { 1, ShrinkDirection.None },
        { 2, ShrinkDirection.Left },
        { 9, ShrinkDirection.EdgeVert },
        { 10, ShrinkDirection.Random },
        { 11, ShrinkDirection.None },
        { 12, ShrinkDirection.Left },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void level_k_of_a_new_game_shrinks_in_direction_k_minus_one_mod_ten(int level, ShrinkDirection expected)
    {
        var rig = new TurnRig(engine);
        // Keeps the rating prompt at level 5 out of the way.
        RatingHelper.setRated();
        for (var k = 1; k < level; k++) rig.gc.levelUp();
        Assert.Equal(level, rig.gc.level);
        Assert.Equal(expected, rig.gc.shrinkDirection);

        // Jumping straight to the level must give the same direction as climbing to it, so the
        // direction depends on the level number and not on the path taken.
        rig.gc.jumpToLevel(level);
        Assert.Equal(expected, rig.gc.shrinkDirection);
    }

    [Fact]
    public void the_clock_runs_during_a_removal_and_stops_while_paused()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        var before = rig.gc.timeleft;
        engine.Advance(0.2f);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        // A little less than the 0.2 s advanced is demanded, which leaves room for frame rounding.
        Assert.True(rig.gc.timeleft < before - 0.15f);

        rig.gc.pauseGame();
        var paused = rig.gc.timeleft;
        engine.Advance(3f);
        Assert.Equal(paused, rig.gc.timeleft);
        Assert.Equal(GameState.Paused, rig.gc.gameState);

        rig.gc.resumeGame();
        engine.Advance(0.5f);
        Assert.True(rig.gc.timeleft < paused);
    }

    [Fact]
    public void time_up_without_a_rewarded_ad_ends_the_game()
    {
        // The game over popup is looked up on the global canvas, so that canvas has to exist
        // before time runs out.
        CanvasGlobal.create();
        var rig = new TurnRig(engine);
        engine.Advance(rig.gc.timeleft + 0.1f, 0.25f);

        Assert.Equal(0, rig.gc.timeleft);
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_GAME_OVER)));
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());

        // Further frames at zero must not raise the event again.
        engine.Advance(1f);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_GAME_OVER)));
    }

    [Fact]
    public void time_running_out_during_a_removal_does_not_bring_the_board_back()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb");
        // Leaves 0.1 s, so time runs out inside the 0.4 s removal. When the removal finishes it
        // must keep the Ended state and not set the board ready again.
        rig.gc.addToTimeleft(0.1f - rig.gc.timeleft);
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(1f);

        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_GAME_OVER)));
        Assert.Equal(2, rig.gc.cellLeft);
    }

    [Theory]
    [InlineData("tapped pair")]
    [InlineData("hint booster")]
    [InlineData("rocket booster")]
    public void the_last_tiles_taken_as_the_clock_runs_out_stop_it_and_complete_the_level(string how)
    {
        var rig = new BoosterRig(engine);
        var t = rig.turn.layout("AA");
        // Leaves 0.2 s, which is less than a removal takes: the clock would reach zero first
        // unless taking the last tiles stops it.
        rig.gc.addToTimeleft(0.2f - rig.gc.timeleft);
        if (how == "tapped pair")
        {
            rig.turn.tap(t['A'][0]);
            rig.turn.tap(t['A'][1]);
        }
        else
        {
            var type = how == "hint booster" ? BoosterType.Hint : BoosterType.Rocket;
            BoosterHelper.setBoosterCount(type, 1);
            rig.press(type);
        }
        // Read right after the tap or press, before any advance, so the clock must stop with the
        // click and not when the removal ends.
        var stoppedAt = rig.gc.timeleft;
        engine.Advance(2f);

        Assert.Equal(stoppedAt, rig.gc.timeleft);
        Assert.True(stoppedAt > 0);
        Assert.Empty(rig.turn.events.timesOf(code(GameEvent.ON_GAME_OVER)));
        Assert.Single(rig.turn.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        // A booster gives the board back 1.1 s after the click; the next level comes 2 s after that.
        engine.Advance(1.5f);
        // In all 3.5 s have passed, enough for the slower booster case of 1.1 + 2 = 3.1 s.
        Assert.Equal(2, rig.gc.level);
    }

    [Fact]
    public void a_revive_after_the_last_pair_left_completes_the_level()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AA");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        // Time ran out during the removal and the revive popup is up.
        rig.gc.gameState = GameState.Ended;
        // Passes the 0.4 s at which the removal ends. The board is empty by then, but an ended
        // game must not report a completed level.
        engine.Advance(0.5f);
        Assert.Empty(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));

        rig.gc.revive();
        // With no tiles left, the revive completes the level instead of making the board ready, so
        // the state stays Ended until the next level is built.
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        engine.Advance(2f + FRAME);
        Assert.Equal(2, rig.gc.level);
    }

    [Fact]
    public void a_revive_adds_thirty_seconds_and_lets_the_board_play_again()
    {
        var rig = new TurnRig(engine);
        // Brings the clock to exactly zero, so the 30 below is the whole gift of the revive.
        rig.gc.addToTimeleft(-rig.gc.timeleft);
        rig.gc.gameState = GameState.Ended;
        rig.gc.revive();
        Assert.Equal((GameState.ReadyMatching, 30f), (rig.gc.gameState, rig.gc.timeleft));
    }

    [Fact]
    public void a_new_game_starts_again_at_level_one_half_a_second_of_real_time_later()
    {
        var rig = new TurnRig(engine, startLevel: 4);
        Assert.Equal(4, rig.gc.level);
        rig.tap(rig.anyPair().value1);
        Assert.NotNull(rig.gc.lastTouchedCell);
        // At half speed 0.5 s of game time would be a whole second of real time.
        engine.Time.TimeScale = 0.5f;
        rig.gc.startNewGame();
        // Together the two advances straddle the half second: 0.45 s is too early, 0.55 s is past
        // it. On game time only 0.275 s would have gone by.
        engine.Advance(0.45f);
        Assert.Equal(4, rig.gc.level);
        engine.Advance(0.1f);
        Assert.Equal(1, rig.gc.level);
        Assert.Equal(ShrinkDirection.None, rig.gc.shrinkDirection);
        Assert.Equal(30, rig.gc.cellLeft);
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_NEW_GAME_STARTED)));
        // The old selection's tile is back on the new board as some other tile, unmarked.
        Assert.Null(rig.gc.lastTouchedCell);
    }

    [Fact]
    public void a_second_new_game_asked_for_within_the_first_ones_fade_leaves_only_the_new_boards_tiles()
    {
        var rig = new TurnRig(engine);
        rig.gc.startNewGame();
        // Falls inside the first request's half-second delay, so both requests are pending or
        // overlapping when the long advance begins.
        engine.Advance(0.3f);
        rig.gc.startNewGame();
        engine.Advance(1f);

        Assert.Equal(2, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        var showing = 0;
        var board = rig.gc.boardTransform!;
        // Looks at the active tiles under the board object and not at the grid, because a tile
        // left over from the first board would be visible there yet missing from the grid.
        for (var i = 0; i < board.ChildCount; i++)
            if (board.GetChild(i).ActiveSelf && board.GetChild(i).GetComponent<Cell>() is { } cell)
            {
                showing++;
                Assert.Same(cell, rig.gc.cellMatrix[cell.row, cell.col]);
            }
        Assert.Equal(30, showing);
    }

    [Fact]
    public void a_selected_tile_taken_by_a_booster_pairs_with_nothing()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AA", "AA");
        var a = t['A'];
        rig.tap(a[0]);
        // What the Hint booster does to the pair at the top.
        rig.gc.destroyCells(new[] { a[0], a[1] });
        engine.Advance(0.5f);
        Assert.Equal(2, rig.gc.cellLeft);

        rig.tap(a[2]);
        // The tap on the lower tile starts a new selection. Had the removed tile still been
        // remembered, the two would count as one kind and might be matched.
        Assert.Same(a[2], rig.gc.lastTouchedCell);
        Assert.Equal(2, rig.gc.cellLeft);
        Assert.Same(a[2], rig.gc.cellMatrix[1, 0]);

        rig.tap(a[3]);
        engine.Advance(0.5f);
        Assert.Equal(0, rig.gc.cellLeft);
        Assert.All(a, cell => Assert.False(cell.GameObject.ActiveSelf));
        Assert.Single(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
    }

    [Fact]
    public void a_tile_in_flight_is_gone_for_taps_for_the_hints_search_and_for_the_rockets_choice_of_kind()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAAA");
        var a = t['A'];
        // What a first rocket does to the two tiles it flies at; a second effect may start before they land.
        rig.gc.markForRemoval(a[0]);
        rig.gc.markForRemoval(a[1]);

        // Marked tiles stay on the grid and in the count of 4, so each search has to skip them by
        // their mark.
        Assert.Equal(new[] { a[2], a[3] }, rig.gc.getListCellOfRandomKind());
        var pair = rig.anyPair();
        Assert.Equal((a[2], a[3]), (pair.value1, pair.value2));
        // This tap must be ignored. If it selected the tile, the next tap on its neighbour of the
        // same kind would match and bring the count down to 2.
        rig.tap(a[1]);
        rig.tap(a[2]);
        Assert.Same(a[2], rig.gc.lastTouchedCell);
        Assert.Equal(4, rig.gc.cellLeft);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void a_tile_that_already_left_the_board_is_not_counted_off_again()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb");
        var a = t['A'];
        rig.gc.destroyCells(new[] { a[0], a[1] });
        rig.events.clear();
        // A rocket landing late on a tile that is already gone.
        rig.gc.destroyCells(new[] { a[0] });
        engine.Advance(0.5f);
        Assert.Equal(2, rig.gc.cellLeft);
        // One event for two calls: the repeated removal neither raises its own nor lowers the
        // count a second time.
        Assert.Equal(1, rig.events.count("destroyed"));
        Assert.Same(t['b'][0], rig.gc.cellMatrix[0, 2]);
    }

    [Fact]
    public void the_same_seed_builds_the_same_first_board()
    {
        var first = firstBoard(engine);
        engine.Dispose();
        // These statics outlive the engine, so they are reset between disposing the first host and
        // building the second; otherwise the second board could start from the first one's state.
        GameController.resetForTests();
        SkinMeta.resetForTests();
        EventManager.resetForTests();
        using var again = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        var second = firstBoard(again);
        Assert.Equal(first, second);
        // Makes sure that the compared boards contain rockets, so their placement is covered by
        // the seed as well.
        Assert.Contains(first, k => k == GameController.ROCKET_CELL_ID);
    }

    /// <summary>
    /// Builds a rig on the given host and flattens its board into cell ids in iteration order, so
    /// that equal arrays mean equal kinds in equal places. It expects a full board, since an empty
    /// place would fail on the null cell.
    /// </summary>
    private static int[] firstBoard(GameHost e)
    {
        var rig = new TurnRig(e);
        var kinds = new List<int>();
        rig.gc.iterateCellMatrix((_, _, cell) => kinds.Add(cell!.cellId));
        return kinds.ToArray();
    }
}
