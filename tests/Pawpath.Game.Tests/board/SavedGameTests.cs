/*
 * Follows a saved game through its whole life: the JSON text, the moments when a save is written
 * or withheld, the question at the next start, the restore, and the refusal of damaged text. A
 * test that needs the question stores its save first and then builds a TurnRig, since the question
 * opens as the scene starts; answer then presses a button by its label. A restart is played by
 * calling openWindow, opening Preferences on the same folder again and building a new rig. Boards
 * are compared as strings, one character per place.
 */
using Pawpath.Engine;
using Pawpath.Game.Tests.Utils;
using Quillmar;
using static SavedGameRig;

namespace Pawpath.Game.Tests.SavedGame;

/// <summary>
/// The game keeps its state in statics. Test classes of one collection do not run in parallel with
/// each other, so they cannot disturb that state.
/// </summary>
[Collection("Game static state")]
public sealed class SavedGameTests : GameTestBase
{
    /// <summary>
    /// Lets a test put arbitrary text in the store without going through LevelHelper.saveLevel.
    /// </summary>
    private const string KEY = "level_serialized";

    /// <summary>
    /// Looked up on each use, so after a restart within a test it gives the controller of the new
    /// scene.
    /// </summary>
    private static GameController gc => GameController.instance!;

    /// <summary>Removes one connectable pair of ordinary tiles by real taps and lets the board settle.</summary>
    private static (Cell, Cell) removeOrdinaryPair(TurnRig rig)
    {
        var (a, b) = findOrdinaryPair(rig.gc);
        rig.tap(a);
        rig.tap(b);
        // Long enough for the removal to finish, so callers may read the score, the grid and the
        // tile count straight away.
        rig.engine.Advance(1.5f);
        return (a, b);
    }

    /// <summary>
    /// Tries tiles in grid order and returns the first two of one kind that checkMatching connects.
    /// It only searches and taps nothing, so a caller can work out its expectation before the pair
    /// goes.
    /// </summary>
    private static (Cell, Cell) findOrdinaryPair(GameController g)
    {
        var tiles = new List<Cell>();
        // Rockets are left out because callers expect a removal to take exactly two tiles and give
        // 20 points.
        g.iterateCellMatrix((_, _, c) => { if (c is not null && c.cellId != GameController.ROCKET_CELL_ID) tiles.Add(c); });
        foreach (var a in tiles)
        foreach (var b in tiles)
            if (a != b && a.cellId == b.cellId && g.checkMatching(a, b, null)) return (a, b);
        throw new InvalidOperationException("no ordinary pair connects");
    }

    // ---- stored form -----------------------------------------------------------------------------

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void the_json_text_has_the_fields_in_order_null_holes_and_the_shortest_invariant_clock(string culture)
    {
        // German writes 97,6 with a comma, which would break the JSON; both cultures must give the
        // same text.
        using var _ = new CultureScope(culture);
        var record = new LevelSerializable
        {
            level = 1, shrinkDirection = 0, score = 40, timeLeft = 97.6f, skindId = 1,
            listCell = new List<CellSerializable?> { new() { spriteId = 3 }, null, new() { spriteId = 99 }, new() { spriteId = 3 } },
        };
        // askedForMoreTime is left at its default in this record and does not show up in the text.
        Assert.Equal("""{"level":1,"shrinkDirection":0,"score":40,"timeLeft":97.6,"skindId":1,"listCell":[{"spriteId":3},null,{"spriteId":99},{"spriteId":3}]}""",
            JsonHelper.encode(record));
    }

    [Theory]
    [InlineData(97.6f, "97.6")]
    [InlineData(120f, "120")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(219.98334f, "219.98334")]
    public void the_clock_is_written_in_its_shortest_round_trip_form_and_reads_back_exactly(float seconds, string text)
    {
        using var _ = new CultureScope("de-DE");
        var json = JsonHelper.encode(new LevelSerializable { timeLeft = seconds })!;
        // The comma after the number is part of the match, so 0.1 written as 0.10 or 0.100000001
        // would fail.
        Assert.Contains($"\"timeLeft\":{text},", json);
        // Comparing the bits demands the very same float, where a comparison with a tolerance
        // would let a lost last digit pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(seconds), BitConverter.SingleToInt32Bits(JsonHelper.decode<LevelSerializable>(json)!.timeLeft));
    }

    [Fact]
    public void a_reader_takes_members_in_any_order_and_ignores_unknown_ones()
    {
        // The unknown members stand both beside the known ones and inside a tile entry, so
        // skipping is tested at both depths.
        var saved = JsonHelper.decode<LevelSerializable>("""{"listCell":[null,{"spriteId":4,"x":1}],"extra":{"a":[1]},"timeLeft":5.5,"skindId":2,"level":3,"score":7,"shrinkDirection":9}""")!;
        Assert.Equal((3, 9, 7, 5.5f, 2), (saved.level, saved.shrinkDirection, saved.score, saved.timeLeft, saved.skindId));
        Assert.Null(saved.listCell![0]);
        Assert.Equal(4, saved.listCell[1]!.spriteId);
    }

    [Fact]
    public void a_game_on_the_scene_is_written_as_it_stands_after_a_removal()
    {
        using var _ = new CultureScope("de-DE");
        var rig = new TurnRig(engine);
        var (a, b) = removeOrdinaryPair(rig);
        engine.SimulateFocus(false);

        // The expected list is built from the live grid after the save, walking it with
        // iterateCellMatrix, so this also fixes the order of listCell.
        var expected = new List<string>();
        gc.iterateCellMatrix((_, _, c) => expected.Add(c is null ? "null" : $"{{\"spriteId\":{c.cellId}}}"));
        var clock = gc.timeleft.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"{{\"level\":1,\"shrinkDirection\":0,\"score\":20,\"timeLeft\":{clock},\"skindId\":1,\"listCell\":[{string.Join(",", expected)}]}}",
            LevelHelper.getSavedLevel());
        // One removed pair leaves two holes; without this count a board where nothing was removed
        // could match as well.
        Assert.Equal(2, expected.Count(e => e == "null"));
    }

    // ---- when nothing is written -------------------------------------------------------------------

    [Theory]
    [InlineData("untouched level 1")]
    [InlineData("level ended")]
    public void losing_focus_writes_nothing_and_an_older_save_stays(string situation)
    {
        var rig = new TurnRig(engine);
        const string older = "older save";
        // Stored after the rig is built, so no question opens at the start. The text need not be
        // JSON, since it is only compared.
        LevelHelper.saveLevel(older);
        if (situation == "level ended")
        {
            var t = rig.layout("AABB");
            rig.tap(t['A'][0]);
            rig.tap(t['A'][1]);
            engine.Advance(0.5f);
            rig.tap(t['B'][0]);
            rig.tap(t['B'][1]);
            // 0.6 s is enough for the last pair to go and the level to end, yet too short for the
            // next level to begin, which the state check confirms.
            engine.Advance(0.6f);
            Assert.Equal(GameState.Ended, gc.gameState);
            Assert.Equal(0, gc.cellLeft);
        }
        else Assert.Equal(gc.boardSizeX * gc.boardSizeY, gc.cellLeft);

        engine.SimulateFocus(false);
        Assert.Equal(older, LevelHelper.getSavedLevel());
    }

    [Fact]
    public void a_later_level_is_written_even_untouched()
    {
        // Compare with level 1, where an untouched board is not saved: here the full 7 x 6 board
        // must give 42 entries.
        var rig = new TurnRig(engine, startLevel: 2);
        Assert.False(LevelHelper.hasSavedLevel());
        gc.saveLevel();
        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel())!;
        Assert.Equal(2, saved.level);
        Assert.Equal(42, saved.listCell!.Count);
    }

    // ---- the question ------------------------------------------------------------------------------

    [Fact]
    public void without_a_save_nothing_is_asked_and_the_new_board_fades_in()
    {
        var rig = new TurnRig(engine);
        // Gives the board time to fade in, so that the alpha below has reached 1.
        engine.Advance(0.6f);
        Assert.Null(openDialog());
        Assert.True(gc.isReadyMatching());
        Assert.Equal(1f, gc.boardCanvasGroup!.Alpha, 3);
    }

    [Theory]
    [InlineData("No, Thanks")]
    [InlineData("Sure")]
    public void the_question_pauses_the_game_and_its_answer_deletes_or_restores_the_save_then_play_resumes(string button)
    {
        // The save must exist before the rig is built, because the question is decided while the
        // scene starts.
        LevelHelper.saveLevel(JsonHelper.encode(validLevel1())!);
        var events = new List<int>();
        var rig = new TurnRig(engine);

        var dialog = openDialog();
        Assert.NotNull(dialog);
        // The saved clock is 80.5 s and is shown rounded up: 81 s is 01:21.
        Assert.Equal(("Continue?", "Continue playing the last game?\n<color=#C46622>Level 1 · Score 60 · 01:21 left</color>", "No, Thanks", "Sure"),
            (dialog!.textTitle!.Content, dialog.textContent!.Content, dialog.textButtonLeft!.Content, dialog.textButtonRight!.Content));
        Assert.Equal(GameState.Paused, gc.gameState);
        var clock = gc.timeleft;
        engine.Advance(2f);
        Assert.Equal(clock, gc.timeleft);
        Assert.False(gc.boardCanvasGroup!.BlocksRaycasts);
        // Taken while the question is open; declining must leave exactly this board, so a silent
        // rebuild would be noticed.
        var freshBoard = rows(gc);

        answer(engine, button);

        Assert.Null(openDialog());
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(gc.boardCanvasGroup.BlocksRaycasts);
        Assert.Equal(1f, gc.boardCanvasGroup.Alpha, 3);
        if (button == "Sure")
        {
            // Restoring does not use up the save: it stays stored after Sure and goes only when
            // the player declines.
            Assert.True(LevelHelper.hasSavedLevel());
            Assert.Equal("11223", rows(gc)[0]);
            Assert.Equal(60, HighScoreMeta.instance!.score);
            // The range starts below the saved 80.5 because the clock may already run while the
            // dialog closes.
            Assert.InRange(gc.timeleft, 79.5f, 80.5f);
        }
        else
        {
            Assert.False(LevelHelper.hasSavedLevel());
            Assert.Equal(freshBoard, rows(gc));
            Assert.Equal(0, HighScoreMeta.instance!.score);
        }
        // The clock runs again.
        var after = gc.timeleft;
        engine.Advance(1f);
        // One second of play must take at least 0.9 s off the clock, which leaves room for frame
        // steps.
        Assert.True(gc.timeleft < after - 0.9f);
    }

    [Theory]
    [InlineData(2, 445, 83.2f, "Level 2 · Score 445 · 01:24 left")]
    // More time than level 7 gives (220 s) is shown as the restore will clamp it.
    [InlineData(7, 12345, 299.5f, "Level 7 · Score 12,345 · 03:40 left")]
    public void the_question_names_the_saved_level_score_and_time_left(int level, int score, float timeLeft, string line)
    {
        // The score 12345 is shown with the culture's group separator, so the expected 12,345
        // needs a fixed culture.
        using var _ = new CultureScope("en-US");
        var size = LevelHelper.getLevelInfo(level).size;
        var list = new List<CellSerializable?>();
        // The first four places get kinds 1, 1, 2, 2 by 1 + i / 2 and the rest are holes. The list
        // has the level's full length and even kinds, so the restore's checks accept it and the
        // detailed line is shown.
        for (var i = 0; i < size.row * size.col; i++) list.Add(i < 4 ? new CellSerializable { spriteId = 1 + i / 2 } : null);
        var save = new LevelSerializable { level = level, score = score, timeLeft = timeLeft, skindId = 1, listCell = list };
        LevelHelper.saveLevel(JsonHelper.encode(save)!);
        var rig = new TurnRig(engine);

        var dialog = openDialog()!;
        Assert.Equal("Continue playing the last game?\n<color=#C46622>" + line + "</color>", dialog.textContent!.Content);
        // The board behind it is still the fresh one; the line is the only place the player can read this.
        Assert.Equal(1, gc.level);
    }

    [Fact]
    public void a_save_the_restore_would_refuse_is_asked_about_with_the_plain_question()
    {
        var save = validLevel1();
        // The first row holds kinds 1, 1, 2, 2, 3. Dropping one leaves a single tile of kind 1,
        // which the restore refuses, so the dialog may promise no level, score or time.
        save.listCell![0] = null;
        LevelHelper.saveLevel(JsonHelper.encode(save)!);
        var rig = new TurnRig(engine);
        Assert.Equal("Continue playing the last game?", openDialog()!.textContent!.Content);
    }

    [Fact]
    public void sure_lays_out_the_saved_kinds_in_board_order()
    {
        LevelHelper.saveLevel(JsonHelper.encode(validLevel1())!);
        var rig = new TurnRig(engine);
        answer(engine, "Sure");
        // Kinds 1..15 twice each, five to a row; shuffling never ran because pairs sit side by side.
        var expected = new List<string>();
        // Place i holds kind i / 2 + 1. Row 0 gives 11223; row 3 covers places 15 to 19 and gives
        // 899::, because kinds above 9 run on to the characters after '9'.
        for (var r = 0; r < 6; r++)
            expected.Add(new string(Enumerable.Range(r * 5, 5).Select(i => (char)('0' + i / 2 + 1)).ToArray()));
        Assert.Equal(expected, rows(gc));
        Assert.Equal(30, gc.cellLeft);
    }

    [Fact]
    public void declining_is_remembered_across_a_restart_and_the_next_start_asks_nothing()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        LevelHelper.saveLevel(JsonHelper.encode(validLevel1())!);
        new TurnRig(engine);
        answer(engine, "No, Thanks");

        // Stands for closing and starting the game again: a new window, with the store read once
        // more from the same folder.
        openWindow(540, 960);
        Preferences.Open(dir.path);
        Assert.False(LevelHelper.hasSavedLevel());
        new TurnRig(engine);
        Assert.Null(openDialog());
        Assert.True(gc.isReadyMatching());
    }

    // ---- a full round trip -------------------------------------------------------------------------

    [Fact]
    public void a_level_7_game_going_left_restores_after_a_restart_with_its_clock_score_kinds_and_holes_and_shrinks_left()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        var rig = new TurnRig(engine, startLevel: 7);
        // Set by hand before the save, so that the direction has to come from the saved text and
        // the packing at the end has a known side.
        gc.shrinkDirection = ShrinkDirection.Left;
        // Holes in the middle of rows: every tile of one kind goes, as a rocket booster would take them.
        var kind = gc.cellMatrix[3, 3]!.cellId;
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is { } cell && cell.cellId == kind)
            {
                gc.returnCellToPool(new[] { cell });
                gc.cellMatrix[r, c] = null;
            }
        gc.setBoard(gc.cellMatrix);
        // 34 tiles at 10 points each give the 340 expected after the restore.
        HighScoreMeta.instance!.addScoreOnCellDestroyed(34);
        // Lets the clock move off its starting value, so that a restore which simply gave the
        // level's full time would be caught.
        engine.Advance(3.3f);
        var board = rows(gc);
        var clock = gc.timeleft;
        var cellLeft = gc.cellLeft;
        // Trailing holes are trimmed first: 12.4. becomes 12.4 and still has a hole, while 124..
        // becomes 124 and has none. Without an inner hole the packing check below could pass
        // without anything moving.
        Assert.Contains(board, r => r.TrimEnd('.').Contains('.'));
        engine.SimulateFocus(false);

        openWindow(540, 960);
        Preferences.Open(dir.path);
        using var log = Log.Capture();
        rig = new TurnRig(engine);
        answer(engine, "Sure");

        Assert.Equal(7, gc.level);
        // Eight columns by fourteen rows, 112 places or 56 pairs.
        Assert.Equal((8, 14), (gc.boardSizeX, gc.boardSizeY));
        Assert.Equal(ShrinkDirection.Left, gc.shrinkDirection);
        Assert.Equal(340, HighScoreMeta.instance!.score);
        Assert.Equal(board, rows(gc));
        Assert.Equal(cellLeft, gc.cellLeft);
        Assert.Contains(log.Entries, e => e.Message == $"restore level = 7, cellLeff = {cellLeft}");
        // The restored clock ran only since the dialog closed.
        Assert.InRange(clock - gc.timeleft, 0f, 1.3f);

        var (a, b) = findOrdinaryPair(gc);
        // The expectation is worked out before the taps, from the board as saved, so it does not
        // depend on how the game moves its tiles.
        var expected = board.Select(r => r.ToCharArray()).ToArray();
        expected[a.row][a.col] = '.';
        expected[b.row][b.col] = '.';
        rig.tap(a);
        rig.tap(b);
        engine.Advance(2f);
        // After one removal each row closes up to the left, older holes included: 1.23.. becomes
        // 123... with its length unchanged.
        var packed = expected.Select(r => new string(r.Where(ch => ch != '.').ToArray()).PadRight(r.Length, '.')).ToArray();
        Assert.Equal(packed, rows(gc));
    }

    // ---- damaged saves -----------------------------------------------------------------------------

    private static string valid(Action<LevelSerializable>? change = null)
    {
        // The change is applied to the record before encoding, so damage made this way is still
        // well-formed JSON. Damage the record type cannot hold, such as text for a kind, is made
        // by replacing parts of the encoded string.
        var record = validLevel1();
        change?.Invoke(record);
        return JsonHelper.encode(record)!;
    }

    /// <summary>
    /// Each entry has a label, the stored text and a part of the expected error. Most are damaged
    /// in one way only, so that the named check is the one that refuses: the short list loses its
    /// last two places, which are one pair, and the unknown kind replaces both tiles of kind 1. In
    /// the odd rockets entry 1,1,2 becomes 99,1,1, so kind 1 stays even and 99 is reported. A clock
    /// of 1e39 is past the float range and reads as Infinity, so it passes decoding and fails in
    /// the check.
    /// </summary>
    public static TheoryData<string, string, string> DamagedSaves => new()
    {
        { "not JSON", "{level:1,", "json decode LevelSerializable failed: " },
        { "empty text", "", "json decode LevelSerializable failed: " },
        { "JSON null", "null", "json decode LevelSerializable failed: " },
        { "an array", "[1,2]", "json decode LevelSerializable failed: " },
        { "kind as text", valid().Replace("{\"spriteId\":3}", "{\"spriteId\":\"3\"}"), "json decode LevelSerializable failed: " },
        { "clock as NaN text", valid().Replace("80.5", "\"NaN\""), "json decode LevelSerializable failed: " },
        { "clock beyond float", valid().Replace("80.5", "1e39"), "restore refused: clock Infinity is not a number of seconds" },
        { "no list", valid(s => s.listCell = null), "restore refused: the saved game has no tile" },
        { "only holes", valid(s => s.listCell = Enumerable.Repeat<CellSerializable?>(null, 30).ToList()), "restore refused: the saved game has no tile" },
        { "list too short", valid(s => s.listCell!.RemoveRange(28, 2)), "restore refused: 28 places for a 6 x 5 board of level 1" },
        { "list too long", valid(s => s.listCell!.AddRange(new CellSerializable?[] { new() { spriteId = 1 }, new() { spriteId = 1 } })), "restore refused: 32 places" },
        { "list of another level", valid(s => s.level = 2), "restore refused: 30 places for a 7 x 6 board of level 2" },
        { "level 0", valid(s => s.level = 0), "restore refused: level 0 is below 1" },
        { "negative level", valid(s => s.level = -4), "restore refused: level -4 is below 1" },
        { "unknown kind", valid(s => { s.listCell![0]!.spriteId = 77; s.listCell[1]!.spriteId = 77; }), "restore refused: kind 77 is not in skin 1" },
        { "kind 0 (entry without spriteId)", valid().Replace("{\"spriteId\":1},{\"spriteId\":1}", "{},{}"), "restore refused: kind 0 is not in skin 1" },
        { "unknown skin", valid(s => s.skindId = 42), "restore refused: unknown skin 42" },
        { "odd kind", valid(s => s.listCell![0] = null), "restore refused: kind 1 appears 1 times" },
        { "odd rockets", valid(s => { s.listCell![0]!.spriteId = 99; s.listCell[2]!.spriteId = 1; }), "restore refused: kind 99 appears 1 times" },
        { "negative clock", valid(s => s.timeLeft = -3), "restore refused: clock -3 has run out" },
        { "clock at zero", valid(s => s.timeLeft = 0), "restore refused: clock 0 has run out" },
        { "negative revives used", valid(s => s.askedForMoreTime = -1), "restore refused: -1 revives used where a level has 1" },
        { "more revives used than a level has", valid(s => s.askedForMoreTime = 2), "restore refused: 2 revives used where a level has 1" },
        { "clock below zero after the revive", valid(s => { s.timeLeft = -1; s.askedForMoreTime = 1; }), "restore refused: clock -1 has run out" },
        { "unknown shrink direction", valid(s => s.shrinkDirection = 12), "restore refused: unknown shrink direction 12" },
        { "negative score", valid(s => s.score = -20), "restore refused: negative score -20" },
        { "hand-edited top score", valid(s => s.score = int.MaxValue), "restore refused: score 2147483647 is above the 1120 play can reach by level 1" },
        { "score one above level 1's pairs", valid(s => s.score = 1121), "restore refused: score 1121 is above the 1120 play can reach by level 1" },
        { "hand-edited top level", valid(s => s.level = int.MaxValue), "restore refused: level 2147483647 is above 100000" },
        { "level one above the bound", valid(s => s.level = 100_001), "restore refused: level 100001 is above 100000" },
    };

    /// <summary>
    /// Level 2 allows one full level of 2020 and 56 pairs at 20, so 3140. Level 100000 allows
    /// 201999100, computed in long and still far below the int limit of 2147483647.
    /// </summary>
    [Theory]
    // The pairs part is the largest board's (56 pairs of 20) at every level: loose, never too tight.
    [InlineData(1, 1120)]
    [InlineData(2, 2020 + 1120)]
    [InlineData(100_000, 99_999L * 2020 + 1120)]
    public void the_highest_score_play_can_reach_is_every_earlier_level_in_full_plus_the_pairs_of_this_one(int level, long most)
    {
        Assert.Equal(2020, LevelHelper.maxScoreOfOneLevel());
        Assert.Equal(most, LevelHelper.maxScoreDuring(level));
        // Even at the last level allowed, a whole further level cannot take the score past int32.
        Assert.True(LevelHelper.maxScoreDuring(LevelHelper.MAX_LEVEL) + LevelHelper.maxScoreOfOneLevel() < int.MaxValue);
    }

    [Fact]
    public void a_save_at_the_upper_bounds_restores_and_its_score_keeps_counting_up()
    {
        // 1120 is the highest score level 1 accepts; the damaged saves show that 1121 is refused.
        LevelHelper.saveLevel(valid(s => s.score = 1120));
        var rig = new TurnRig(engine);
        answer(engine, "Sure");
        Assert.Equal(1120, HighScoreMeta.instance!.score);
        // Shows that the restored score is a live one: the next pair adds its 20 to 1120, and the
        // next save carries the sum.
        removeOrdinaryPair(rig);
        Assert.Equal(1140, HighScoreMeta.instance.score);
        engine.SimulateFocus(false);
        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel())!;
        Assert.Equal(1140, saved.score);
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void a_damaged_save_is_refused_with_an_error_line_and_the_fresh_board_plays_on(string what, string text, string error)
    {
        // Written straight into the store, because several of these texts are not something the
        // game would encode.
        PersistentPrefs.SetString(KEY, text);
        // Capturing starts before the scene is built, so lines logged while the question is
        // prepared are seen as well.
        using var log = Log.Capture();
        var rig = new TurnRig(engine);
        Assert.NotNull(openDialog());
        // The board behind the question. A refused restore must leave it as it is, so a
        // half-applied save would show here.
        var fresh = rows(gc);

        answer(engine, "Sure");

        // The expected text is searched inside the messages, as many entries give only the start
        // of a longer error. On failure all logged lines are printed with the label of the case.
        Assert.True(log.OfLevel(LogLevel.Error).Any(e => e.Message.Contains(error, StringComparison.Ordinal)),
            $"{what}: no error line with '{error}' in\n" + string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("restore level", StringComparison.Ordinal));
        // A decode failure is the only kind of failed: line permitted; another one would mean the
        // restore went past its checks and broke midway.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("failed:", StringComparison.Ordinal) && !e.Message.StartsWith("json decode", StringComparison.Ordinal));
        Assert.Equal(1, gc.level);
        Assert.Equal(fresh, rows(gc));
        Assert.Equal(30, gc.cellLeft);
        Assert.Equal(0, HighScoreMeta.instance!.score);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(gc.boardCanvasGroup!.BlocksRaycasts);
        // Not offered again, and the player was told.
        Assert.False(LevelHelper.hasSavedLevel());
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message.StartsWith("Saved game refused (", StringComparison.Ordinal) && e.Message.Contains(text, StringComparison.Ordinal));
        var toast = CanvasGlobal.instance!.toast!;
        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Equal("The saved game could not be restored.", toast.textMessage!.Content);
        // Real taps prove that the fresh board is playable after the refusal; one pair takes it
        // from 30 to 28 tiles.
        removeOrdinaryPair(rig);
        Assert.Equal(28, gc.cellLeft);
    }

    [Fact]
    public void a_refused_save_is_moved_to_a_file_beside_the_stores_and_the_next_start_asks_nothing()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        var text = valid(s => s.listCell![0] = null);
        LevelHelper.saveLevel(text);
        using var log = Log.Capture();
        new TurnRig(engine);
        answer(engine, "Sure");

        // Exactly one file must appear, and the * in the pattern leaves the changing part of its
        // name open.
        var aside = Assert.Single(Directory.GetFiles(dir.path, "level_serialized.refused-*.json"));
        // The player's text must survive unchanged, since it has been taken out of the store and
        // this file is what remains of it.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message == $"Saved game refused (kind 1 appears 1 times; a board with an odd kind can never be cleared); its text was moved to '{aside}'.");

        openWindow(540, 960);
        Preferences.Reset();
        Preferences.Open(dir.path);
        Assert.False(LevelHelper.hasSavedLevel());
        new TurnRig(engine);
        // A full second passes before looking, so that a question opening late would be noticed
        // too.
        engine.Advance(1f);
        Assert.Null(openDialog());
        Assert.True(gc.isReadyMatching());
        // Still one file after the second start, so the refusal did not run again.
        Assert.Single(Directory.GetFiles(dir.path, "level_serialized.refused-*.json"));
    }

    [Fact]
    public void a_clock_above_the_levels_time_is_clamped_to_it_with_a_warning()
    {
        LevelHelper.saveLevel(valid(s => s.timeLeft = 5000));
        using var log = Log.Capture();
        new TurnRig(engine);
        answer(engine, "Sure");
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Message == "restore: clock 5000 above the level's 120 s, clamped");
        Assert.Equal(60, HighScoreMeta.instance!.score);
        // The clock may never exceed the 120 s of level 1; the lower end allows for 1.3 s of play
        // while the dialog closes.
        Assert.InRange(gc.timeleft, 118.7f, 120f);
    }

    // ---- the window --------------------------------------------------------------------------------

    [Fact]
    public void minimising_the_window_for_ten_seconds_leaves_the_clock_where_it_was()
    {
        var rig = new TurnRig(engine);
        // Removing a pair first makes this a game in progress and not an untouched board.
        removeOrdinaryPair(rig);
        var clock = gc.timeleft;
        var realStart = engine.Time.RealtimeSinceStartup;

        backend.Window.IsMinimized = true;
        engine.Advance(10);
        backend.Window.IsMinimized = false;
        engine.Step();

        // Confirms that real time did pass; otherwise the standing clock would prove nothing.
        Assert.True(engine.Time.RealtimeSinceStartup - realStart >= 10f);
        // At most two frames at 60 per second may be taken off, about 0.033 s, plus a little for
        // float rounding. The ten seconds must not arrive as one big step afterwards.
        Assert.InRange(clock - gc.timeleft, 0f, 2f / 60f + 1e-4f);
        Assert.True(gc.isReadyMatching());
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("window closed")]
    public void losing_focus_or_closing_the_window_writes_the_game_to_disk(string how)
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        var rig = new TurnRig(engine);
        removeOrdinaryPair(rig);
        var board = rows(gc);
        var clock = gc.timeleft;

        if (how == "focus lost")
        {
            // Goes through the window's own state and a frame, so the engine has to notice the
            // change itself, unlike SimulateFocus in the other tests.
            backend.Window.IsFocused = false;
            engine.Step();
        }
        else
        {
            backend.Window.CloseRequested = true;
            engine.Run();
        }

        // The store is reset and opened again from the folder, so the text read next must have
        // reached the disk.
        Preferences.Reset();
        Preferences.Open(dir.path);
        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel());
        Assert.NotNull(saved);
        Assert.Equal(1, saved!.level);
        Assert.Equal(20, saved.score);
        // Compared without a tolerance: the clock must not lose even a frame between the reading
        // and the save.
        Assert.Equal(clock, saved.timeLeft);
        // Turns the saved list into the same characters as the board rows, with a dot for a hole,
        // R for kind 99 and otherwise '0' plus the kind. Joining the rows works because the list
        // is stored row by row.
        Assert.Equal(string.Concat(board), string.Concat(saved.listCell!.Select(c => c is null ? '.' : c.spriteId == 99 ? 'R' : (char)('0' + c.spriteId))));
    }
}
