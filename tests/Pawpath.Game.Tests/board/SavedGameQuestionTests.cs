using Pawpath.Engine;
using Quillmar;
using static SavedGameRig;

namespace Pawpath.Game.Tests.SavedGame;

/// <summary>The saved game around its question: what a focus loss writes while it is open, and play after a restore.</summary>
[Collection("Game static state")]
public sealed class SavedGameQuestionTests : GameTestBase
{
    private static GameController gc => GameController.instance!;

    [Fact]
    public void losing_focus_while_continue_is_asked_keeps_the_offered_save_and_not_the_board_behind_it()
    {
        var offered = JsonHelper.encode(validLevel1())!;
        LevelHelper.saveLevel(offered);
        // A later level behind the question: its untouched board would be written, unlike level 1's.
        var rig = new TurnRig(engine, startLevel: 2);
        Assert.NotNull(openDialog());
        Assert.True(gc.isAskingToRestore);

        engine.SimulateFocus(false);
        engine.SimulateFocus(true);

        Assert.Equal(offered, LevelHelper.getSavedLevel());
        // And the answer still brings back the offered game.
        answer(engine, "Sure");
        Assert.Equal(1, gc.level);
        Assert.Equal("11223", rows(gc)[0]);
    }

    [Fact]
    public void a_board_stuck_after_a_restore_is_reshuffled_with_the_toast_and_the_glide()
    {
        LevelHelper.saveLevel(JsonHelper.encode(validLevel1())!);
        var rig = new TurnRig(engine);
        answer(engine, "Sure");
        Assert.Equal(60, HighScoreMeta.instance!.score);
        CanvasGlobal.instance!.toast!.GameObject.SetActive(false);

        // Each kind on a diagonal: no pair connects.
        var t = rig.layout("ab", "ba");
        Assert.False(gc.checkForAnyMatchable(null, null));
        var before = t.Values.SelectMany(v => v).ToDictionary(c => c, c => c.GameObject.LocalPosition);
        gc.setReadyMatching();

        Assert.True(gc.checkForAnyMatchable(null, null));
        Assert.Equal(GameController.TOAST_RESHUFFLE, CanvasGlobal.instance.toast.textMessage!.Content);
        Assert.True(CanvasGlobal.instance.toast.GameObject.ActiveSelf);
        var moved = before.Keys.Where(c => c.GameObject.LocalPosition != before[c]).ToList();
        Assert.NotEmpty(moved);
        // The pictures start where the tiles stood, so the player sees the move.
        Assert.All(moved, c => Assert.Equal(before[c], c.picturePosition));
    }
}
