/*
 * Checks that a pause stops the end of a level at two moments, during the last removal and during
 * the wait before the next level, and that saves made around a pause hold the right game. Event
 * times recorded by the rig tell when the completion fired, and the tests advance the engine to
 * moments computed from them. The tests that save open Preferences on a temporary folder first and
 * open it again before reading, so that they judge what was stored there.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>What a pause holds back, and what a new game asked for from the pause popup leaves behind.</summary>
[Collection("Game static state")]
public sealed class PauseHoldTests : InGamePopupTestBase
{
    private const string KEY = "level_serialized";

    /// <summary>The last pair of the board is tapped and the pause popup opened while it is being removed.</summary>
    private PopupGamePaused pauseDuringLastRemoval()
    {
        var t = rig.layout("AA");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        // The removal ends (0.4 s) while the popup opens.
        return openPauseByGear();
    }

    [Fact]
    public void a_pause_during_the_last_removal_holds_the_level_completion_until_the_game_resumes()
    {
        var popup = pauseDuringLastRemoval();
        // Read after the popup has opened, so the three seconds that follow must leave exactly
        // this value.
        var clock = rig.gc.timeleft;
        engine.Advance(3f);

        Assert.Equal(1, rig.gc.level);
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.Equal(clock, rig.gc.timeleft);
        Assert.Empty(rig.events.timesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        // The pair itself was matched before the pause; only what follows from the empty board is
        // held back.
        Assert.Single(rig.events.timesOf("matched"));

        tap(part(popup, "Buttons/ButtonContinue"));
        settle();
        var completed = Assert.Single(rig.events.realTimesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.Equal(1, rig.gc.level);

        // Advances only what is left of the two seconds, because settle has already used some. If
        // the completion fired 0.5 s ago, this runs 1.5 s and one frame.
        engine.Advance(completed + 2f + FRAME - engine.Time.RealtimeSinceStartup);
        Assert.Equal(2, rig.gc.level);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void a_pause_during_the_two_seconds_before_the_next_level_holds_them()
    {
        var t = rig.layout("AA");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        // Half a second outlasts the 0.4 s removal, so the completion has fired but the next level
        // is still to come.
        engine.Advance(0.5f);
        var completed = Assert.Single(rig.events.realTimesOf(code(GameEvent.ON_LEVEL_COMPLETED)));
        // Lands one second after the completion, leaving one of the two seconds for the time after
        // the pause.
        engine.Advance(completed + 1f - engine.Time.RealtimeSinceStartup);

        rig.gc.pauseGame();
        engine.Advance(5f);
        Assert.Equal(1, rig.gc.level);
        Assert.Equal(GameState.Paused, rig.gc.gameState);

        rig.gc.resumeGame();
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        var resumedAt = engine.Time.RealtimeSinceStartup;
        // 0.9 s is still short of the second that was left. Had the pause not held the wait, level
        // 2 would have come long before.
        engine.Advance(0.9f);
        Assert.Equal(1, rig.gc.level);
        // Counts from resumedAt and not from now, so this adds the missing 0.1 s and two frames of
        // slack.
        engine.Advance(resumedAt + 1f + 2 * FRAME - engine.Time.RealtimeSinceStartup);
        Assert.Equal(2, rig.gc.level);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void save_and_quit_while_the_completion_is_held_saves_the_next_level_with_the_bonus()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        var popup = pauseDuringLastRemoval();
        var clock = rig.gc.timeleft;

        tap(part(popup, "Buttons/ButtonSaveAndQuit"));
        engine.Advance(0.15f);
        Assert.True(engine.QuitRequested);

        Preferences.Open(folder.path);
        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel());
        Assert.NotNull(saved);
        Assert.Equal(2, saved!.level);
        Assert.Equal((int)ShrinkDirection.Left, saved.shrinkDirection);
        // The one pair gives 20 points, and the bonus counts whole seconds only: a clock of 97.6
        // counts as 97.
        Assert.Equal(20 + (int)clock * HighScoreMeta.BONUS_PER_SECOND_LEFT, saved.score);
        Assert.Equal(LevelHelper.getLevelDuration(2), saved.timeLeft);
        // Level 2 is a 7 x 6 board, so 42 tiles with no hole mean an untouched board was saved.
        Assert.Equal(42, saved.listCell!.Count(c => c is not null));
        Assert.Null(GameController.checkSavedLevel(saved, SkinMeta.instance!.getSkin(saved.skindId)));
    }

    [Theory]
    [InlineData("focus lost", 2)]
    [InlineData("focus lost", 40)]
    [InlineData("focus lost", 55)]
    [InlineData("window closed", 2)]
    [InlineData("window closed", 40)]
    [InlineData("window closed", 55)]
    public void after_new_game_is_confirmed_the_abandoned_board_is_never_written_back(string how, int frames)
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        _ = rig;
        rig.gc.jumpToLevel(3);
        rig.gc.saveLevel();
        Assert.True(LevelHelper.hasSavedLevel());

        var popup = openPauseByGear();
        tap(part(popup, "ButtonsTop/ButtonNewGame"));
        settle();
        var dialog = CanvasGlobal.instance!.GOCache[CanvasGlobal.ID_DIALOG_TWO_BUTTON].GetComponent<Dialog>()!;
        tap(dialog.GameObject.Find("Panel/Buttons/ButtonRight")!);
        // The popup closes (0.5 s), then the old board fades for 0.5 s before the new one is built.
        engine.Advance(frames * FRAME, FRAME);
        // Proves that the chosen frame count falls before the new game starts; otherwise the old
        // board would be gone already and the case would test nothing.
        Assert.Equal(0, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        if (how == "focus lost")
        {
            engine.SimulateFocus(false);
            engine.Advance(1.5f);
            Assert.Single(rig.events.timesOf(code(GameEvent.ON_NEW_GAME_STARTED)));
        }
        else
        {
            backend.Window.CloseRequested = true;
            engine.Run();
        }

        Preferences.Reset();
        Preferences.Open(folder.path);
        Assert.False(LevelHelper.hasSavedLevel(), "the abandoned level-3 game came back: " + LevelHelper.getSavedLevel());
    }
}
