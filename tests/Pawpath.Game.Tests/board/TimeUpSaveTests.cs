/*
 * Plays a game until its clock runs out under the more-time question, lets a lost focus write the
 * save, then opens a second window on the same preferences folder to act as the next start. The
 * helpers work in that order: a pair is played so that a save with time on it exists, then the
 * clock is run down with a video ready. The last two tests skip the play and check how
 * askedForMoreTime is restored and encoded.
 */
using Pawpath.Engine;
using Quillmar;
using static SavedGameRig;

/// <summary>A game left while the more-time question is up, and what the next start makes of it.</summary>
[Collection("Game static state")]
public sealed class TimeUpSaveTests : AdTestBase
{
    private const string KEY = "level_serialized";

    private static GameController gc => GameController.instance!;

    private static PopupRevive revivePopup => CanvasGlobal.instance!.GOCache[nameof(PopupRevive)].GetComponent<PopupRevive>()!;

    private static bool reviveIsUp => CanvasGlobal.instance!.isAlreadyShown<PopupRevive>();

    /// <summary>
    /// Reads the stored text afresh on each call, so a test sees what was last written and not the
    /// state of the running game.
    /// </summary>
    private static LevelSerializable stored() => JsonHelper.decode<LevelSerializable>(PersistentPrefs.GetString(KEY))!;

    /// <summary>One pair by real taps, then the autosave of a lost focus: a save with time on its clock.</summary>
    private void playAPairAndLoseFocus()
    {
        _ = rig;
        var (a, b) = findOrdinaryPair();
        rig.tap(a);
        rig.tap(b);
        engine.Advance(1.5f);
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        // Ample time in this first save makes the later zero meaningful: it can come only from a
        // newer save.
        Assert.True(stored().timeLeft > 100);
    }

    /// <summary>
    /// Tries the tiles in grid order and returns the first two of one kind that checkMatching can
    /// connect. Rockets are skipped because matching them would take further tiles off the board.
    /// </summary>
    private static (Cell, Cell) findOrdinaryPair()
    {
        var tiles = new List<Cell>();
        gc.iterateCellMatrix((_, _, c) => { if (c is not null && c.cellId != GameController.ROCKET_CELL_ID) tiles.Add(c); });
        foreach (var a in tiles)
        foreach (var b in tiles)
            if (a != b && a.cellId == b.cellId && gc.checkMatching(a, b, null)) return (a, b);
        throw new InvalidOperationException("no ordinary pair connects");
    }

    private void runOutOfTimeWithAVideoReady()
    {
        // Adds the difference, so the clock reads 8 whatever it held: with 150 left this adds
        // -142.
        gc.addToTimeleft(8 - gc.timeleft);
        advanceUntil(() => gc.gameState == GameState.Ended, 10);
        Assert.True(AdManager.isRewardedAdReady());
        settle();
        Assert.True(reviveIsUp);
        Assert.Equal(1, gc.askedForMoreTime);
    }

    [Fact]
    public void quitting_under_the_more_time_question_saves_the_game_at_zero_and_the_next_start_asks_it_again_without_a_fresh_revive()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        playAPairAndLoseFocus();
        runOutOfTimeWithAVideoReady();
        var board = rows(gc);
        var score = HighScoreMeta.instance!.score;

        // The window closes under the question: the engine sends focus lost, then the process ends.
        engine.SimulateFocus(false);
        // Losing focus must save although the game has already ended, and this save must replace
        // the earlier one that still had time on its clock.
        var saved = stored();
        Assert.Equal(0f, saved.timeLeft);
        Assert.Equal(1, saved.askedForMoreTime);
        Assert.Contains("\"askedForMoreTime\":1", PersistentPrefs.GetString(KEY));

        openWindow(540, 960);
        networks(fill: 1, fill2: 1);
        IapHelper.grantAdRemovalOnFirstStart = false;
        // The second start has to read the same folder, or there would be no saved game to ask
        // about.
        Preferences.Open(dir.path);
        var second = new TurnRig(engine);
        Assert.Contains("· time is up", openDialog()!.textContent!.Content);
        answer(engine, "Sure");
        settle();

        // The question it was saved under is up again, over the same board, with nothing on the clock.
        Assert.True(reviveIsUp);
        Assert.Equal(board, rows(gc));
        Assert.Equal(score, HighScoreMeta.instance!.score);
        Assert.Equal(0f, gc.timeleft);
        Assert.Equal(GameState.Ended, gc.gameState);
        // The counter stands at its maximum after the restored question, so quitting and
        // restarting cannot earn a further revive.
        Assert.Equal(GameController.MAX_ASK_FOR_MORE_TIME, gc.askedForMoreTime);
        // A video becoming ready while the question is up must neither start the clock nor close
        // the popup.
        advanceUntil(AdManager.isRewardedAdReady, 15);
        Assert.Equal(0f, gc.timeleft);
        Assert.True(reviveIsUp);

        // Watched: the 30 s of that one revive, and the next time-up ends the game without asking.
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        advance(AD_SECONDS + 0.1f);
        tap(onScreen.buttonClose!);
        settle();
        Assert.False(reviveIsUp);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        // The clock is already running while the popup settles, so up to one second of the 30 may
        // be gone.
        Assert.InRange(gc.timeleft, 29f, 30f);
        // With a video ready here, the missing question at the next time-up is due to the used
        // revive and not to a lack of ads.
        Assert.True(AdManager.isRewardedAdReady());
        advanceUntil(() => gc.gameState == GameState.Ended, 32);
        settle();
        Assert.False(reviveIsUp);
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());
        Assert.False(LevelHelper.hasSavedLevel());
        _ = second;
    }

    [Fact]
    public void giving_up_after_the_restart_ends_the_game_and_the_save_with_it()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        playAPairAndLoseFocus();
        runOutOfTimeWithAVideoReady();
        engine.SimulateFocus(false);

        // No video will load in this process: the question is up all the same, and "No, Thanks" still ends it.
        openWindow(540, 960);
        Preferences.Open(dir.path);
        new TurnRig(engine);
        answer(engine, "Sure");
        settle();
        Assert.True(reviveIsUp);
        // Five seconds pass without an answer, and the clock has to stay at zero for as long as
        // the question waits.
        engine.Advance(5);
        Assert.Equal(0f, gc.timeleft);
        tap(part(revivePopup, "Buttons/ButtonClose"));
        settle();
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());
        Assert.False(LevelHelper.hasSavedLevel());
    }

    [Fact]
    public void a_game_saved_after_its_revive_restores_with_the_revive_used()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        var record = validLevel1();
        record.timeLeft = 20;
        record.askedForMoreTime = 1;
        LevelHelper.saveLevel(JsonHelper.encode(record)!);

        openWindow(540, 960);
        Preferences.Open(dir.path);
        new TurnRig(engine);
        answer(engine, "Sure");
        Assert.False(reviveIsUp);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        // Answering the dialog costs some game time, hence the 1.5 s of room below the stored 20.
        Assert.InRange(gc.timeleft, 18.5f, 20f);
        Assert.Equal(1, gc.askedForMoreTime);
    }

    [Fact]
    public void a_save_that_never_used_its_revive_keeps_the_old_stored_form()
    {
        // A count of zero is left out of the text altogether; a count of 1 is appended as the last
        // member, so the rest of the record keeps its form.
        var json = JsonHelper.encode(validLevel1())!;
        Assert.DoesNotContain("askedForMoreTime", json);
        var record = validLevel1();
        record.askedForMoreTime = 1;
        Assert.EndsWith(",\"askedForMoreTime\":1}", JsonHelper.encode(record));
    }
}
