/*
 * Checks what the player sees when a booster or the automatic reshuffle acts, rather than what it
 * costs. The tests press a booster, or bring the game to a board without a move, then look at
 * pooled texts, flying objects, the toast and the tiles' pictures while time is stepped. The game
 * state changes at once and the visuals follow, so several tests compare the two right after the
 * action and again later. The rig creates the singletons they read, so it has to come first.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>What the boosters and the automatic reshuffle show: the "+30 s", the Hint's light, the reshuffle toast and glide.</summary>
[Collection("Game static state")]
public sealed class BoosterFeedbackTests : GameTestBase
{
    private const float FRAME = 1f / 60f;

    private static void setStock(BoosterType type, int count)
    {
        BoosterHelper.setBoosterCount(type, count);
        BoosterChangedEvent.trigger(type);
    }

    /// <summary>
    /// Moves in quarter-second frames, so the clock can end slightly off the asked value; the text
    /// test reads timeleft again for that reason. The asked value must lie below the present clock.
    /// </summary>
    private void runClockTo(BoosterRig rig, float seconds) => engine.Advance(rig.gc.timeleft - seconds, 0.25f);

    /// <summary>
    /// Lists every text in the pool, shown or not, so callers filter by ActiveSelf.
    /// </summary>
    private static List<FloatingText> floating() =>
        FloatingTextMeta.instance!.pool!.pool.Select(g => g.GetComponent<FloatingText>()!).ToList();

    /// <summary>
    /// The level lasts 120 s. From 80 s the clock gets the full 30 s, but from 108 s there is room
    /// for 12 s, and the text must name that smaller number.
    /// </summary>
    [Theory]
    [InlineData(80f, "+30 s")]
    // The clock is capped at the level's time: the text says what was really added.
    [InlineData(108f, "+12 s")]
    public void the_timer_raises_a_text_from_under_the_clock_that_rises_fades_and_goes_back_to_its_pool(float clock, string text)
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout("AAbb", "ccdd");
        runClockTo(rig, clock);
        setStock(BoosterType.Timer, 3);
        var clockText = FloatingTextMeta.instance!.clock!;

        var before = rig.gc.timeleft;
        rig.press(BoosterType.Timer);
        // The expected clock is 110 s in the first case and 120 s in the second. Time may pass
        // during the press, so the real clock can be up to 0.1 s lower but not higher.
        Assert.InRange(MathF.Min(before + 30, 120) - rig.gc.timeleft, 0f, 0.1f);

        var shown = Assert.Single(floating(), f => f.GameObject.ActiveSelf);
        Assert.Equal(text, shown.text!.Content);
        var start = shown.GameObject.Position;
        Assert.Equal(clockText.Position.X, start.X, 1);
        // The text starts a fixed distance under the clock. The lower bound allows for up to a
        // fifth of the rise having happened during the press.
        Assert.InRange(clockText.Position.Y - start.Y, FloatingTextMeta.START_BELOW_CLOCK - FloatingTextMeta.RISE * 0.2f, FloatingTextMeta.START_BELOW_CLOCK);
        engine.Advance(FloatingText.FADE_START);
        Assert.True(shown.GameObject.Position.Y > start.Y + FloatingTextMeta.RISE / 2, "the text rises");
        // At FADE_START the text is still fully opaque although it has passed half of its rise, so
        // the movement begins before the fade.
        Assert.Equal(1f, shown.text.Color.A, 2);
        engine.Advance(FloatingText.DURATION - FloatingText.FADE_START + 0.1f);
        Assert.False(shown.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At 10 s there is room for two full Timers, 10 to 40 to 70 s, so both presses raise a text.
    /// </summary>
    [Fact]
    public void timers_in_quick_succession_take_texts_from_the_pool_without_making_new_ones()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout("AAbb", "ccdd");
        runClockTo(rig, 10);
        setStock(BoosterType.Timer, 3);
        // ToList copies the pool's contents, so the last check would notice an object that was
        // added, replaced or reordered.
        var objects = FloatingTextMeta.instance!.pool!.pool.ToList();
        Assert.Equal(FloatingTextMeta.POOL_SIZE, objects.Count);

        rig.press(BoosterType.Timer);
        // 0.2 s is shorter than a text's life, so the second press finds the first text still in
        // use and needs another one from the pool.
        engine.Advance(0.2f);
        rig.press(BoosterType.Timer);

        Assert.Equal(2, floating().Count(f => f.GameObject.ActiveSelf));
        Assert.Equal(objects, FloatingTextMeta.instance.pool.pool);
    }

    [Fact]
    public void the_hint_flies_two_lights_and_no_rocket()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout("AbcA", "dbcd");
        setStock(BoosterType.Hint, 1);

        rig.press(BoosterType.Hint);

        // The names are read right after the press, while both flights are still children of the
        // driver.
        var flights = rig.meta.rocketTransitionDriver!.GameObject.Children.Select(c => c.Name).ToList();
        Assert.Equal(new[] { "HintFlyingLight", "HintFlyingLight" }, flights);
        Assert.Null(rig.meta.rocketTransitionDriver.GameObject.Find("HintFlyingLight/JumpLayer/IconLayer/Picture"));
    }

    [Fact]
    public void a_stuck_board_is_reshuffled_at_once_with_a_toast_while_the_pictures_glide_to_the_new_places()
    {
        var rig = new BoosterRig(engine);
        // Each kind sits on a diagonal: no pair can connect.
        var t = rig.turn.layout("ab", "ba");
        Assert.False(rig.gc.checkForAnyMatchable(null, null));
        // Keeps the old position of every tile. The reshuffle moves these same cells instead of
        // making new ones, so they can serve as keys afterwards.
        var before = t.Values.SelectMany(v => v).ToDictionary(c => c, c => c.GameObject.LocalPosition);

        // Becoming ready for the next match is the moment when the game looks for a move and
        // reshuffles if there is none.
        rig.gc.setReadyMatching();

        // The state is the new one at once: a legal pair, every tile standing at its new place.
        Assert.True(rig.gc.checkForAnyMatchable(null, null));
        foreach (var cell in before.Keys)
        {
            // The matrix and the cell's own row and column must agree after the shuffle, because
            // the cell is looked up through them.
            Assert.Same(cell, rig.gc.cellMatrix[cell.row, cell.col]);
            Assert.Equal(Cell.gridPosition(cell.row, cell.col), cell.GameObject.LocalPosition);
        }
        // A shuffle may leave a tile in place, and such a tile has nothing to glide, so the
        // picture checks cover the moved ones.
        var moved = before.Keys.Where(c => c.GameObject.LocalPosition != before[c]).ToList();
        Assert.NotEmpty(moved);
        // Only the pictures are still where they were.
        Assert.All(moved, c => Assert.Equal(before[c], c.picturePosition));
        Assert.Equal(GameController.TOAST_RESHUFFLE, CanvasGlobal.instance!.toast!.textMessage!.Content);
        Assert.True(CanvasGlobal.instance.toast.GameObject.ActiveSelf);

        engine.Advance(Cell.GLIDE_DURATION / 2);
        Assert.All(moved, c =>
        {
            Assert.True(c.isGliding);
            Assert.NotEqual(before[c], c.picturePosition);
            Assert.NotEqual(c.GameObject.LocalPosition, c.picturePosition);
        });
        // The extra 0.05 s takes the glide safely past its end. At rest the offset is zero and the
        // picture stands on its tile again.
        engine.Advance(Cell.GLIDE_DURATION / 2 + 0.05f);
        Assert.All(moved, c =>
        {
            Assert.False(c.isGliding);
            Assert.Equal(Vector2.Zero, c.glideOffset);
            Assert.Equal(c.GameObject.LocalPosition, c.picturePosition);
        });
    }

    [Fact]
    public void a_board_with_a_move_is_not_reshuffled_and_shows_no_toast()
    {
        var rig = new BoosterRig(engine);
        // Equal tiles stand directly above each other here, so a move exists and nothing may be
        // shuffled.
        var t = rig.turn.layout("ab", "ab");
        rig.gc.setReadyMatching();
        Assert.False(CanvasGlobal.instance!.toast!.GameObject.ActiveSelf);
        Assert.All(t.Values.SelectMany(v => v), c => Assert.False(c.isGliding));
    }

    /// <summary>
    /// The player has not seen a restored board yet, so the reshuffle must happen without a toast
    /// and with the pictures already in place.
    /// </summary>
    [Fact]
    public void a_stuck_saved_board_is_reshuffled_behind_the_fade_without_toast_or_glide()
    {
        var list = new List<CellSerializable?>();
        for (var i = 0; i < 30; i++) list.Add(null);
        // The same stuck square as above, in a level-1 save.
        list[6] = new CellSerializable { spriteId = 1 };
        // Places 6, 7, 11 and 12 form a square when rows are five wide, with kinds 1 and 3 on
        // opposite diagonals.
        list[7] = new CellSerializable { spriteId = 3 };
        list[11] = new CellSerializable { spriteId = 3 };
        list[12] = new CellSerializable { spriteId = 1 };
        // The save is written before the rig starts the game, so that there is a saved level to
        // offer.
        LevelHelper.saveLevel(JsonHelper.encode(new LevelSerializable { level = 1, score = 0, timeLeft = 50, skindId = 1, listCell = list })!);
        using var log = Log.Capture();
        var rig = new TurnRig(engine);

        SavedGameRig.answer(engine, "Sure");

        // With no toast or glide to see, the log entry is the evidence that a shuffle took place.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("shuffle: ", StringComparison.Ordinal));
        Assert.True(rig.gc.checkForAnyMatchable(null, null));
        Assert.False(CanvasGlobal.instance!.toast!.GameObject.ActiveSelf);
        rig.gc.iterateCellMatrix((_, _, c) => { if (c is not null) Assert.Equal(Vector2.Zero, c.glideOffset); });
    }
}
