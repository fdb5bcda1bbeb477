using Pawpath.Engine;
using static SavedGameRig;

/// <summary>The tiles are out of sight while the pause popup is up, and come back as they were.</summary>
[Collection("Game static state")]
public sealed class PauseCoverTests : InGamePopupTestBase
{
    /// <summary>The opacity the tile is drawn with: the product of the groups above it.</summary>
    private static float drawnAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var node = go; node is not null; node = node.Parent)
            foreach (var group in node.Components.OfType<CanvasGroup>())
                if (group.Enabled) alpha *= group.Alpha;
        return alpha;
    }

    private List<Cell> tiles()
    {
        var list = new List<Cell>();
        rig.gc.iterateCellMatrix((_, _, c) => { if (c is not null) list.Add(c); });
        return list;
    }

    private GameObject backdrop => engine.Scenes.ActiveScene.Find("Canvas/PlayArea/BoardRoot/Backdrop")!;

    private GameObject lines => engine.Scenes.ActiveScene.Find("Canvas/PlayArea/BoardRoot/LineBuilder")!;

    private int drawsNow()
    {
        engine.Step(FRAME);
        return backend.Renderer.DrawCount;
    }

    [Theory]
    [InlineData("Buttons/ButtonContinue")]
    [InlineData("ButtonClose")]
    [InlineData("back")]
    public void the_tiles_hide_as_the_popup_opens_and_come_back_as_they_were_on_resume(string way)
    {
        _ = rig;
        // The board's own fade-in done.
        engine.Advance(1f);
        var board = rows(rig.gc);
        Assert.All(tiles(), t => Assert.Equal(1f, drawnAlpha(t.GameObject)));
        var drawsInPlay = drawsNow();

        tap(gear);
        // Hidden from the first frame of the open animation, before the dim has faded in.
        Assert.All(tiles(), t => Assert.Equal(0f, drawnAlpha(t.GameObject)));
        settle();
        var popup = (PopupGamePaused)CanvasGlobal.instance!.GOCache[nameof(PopupGamePaused)].GetComponent<PopupGamePaused>()!;
        Assert.True(rig.gc.isBoardCovered);
        Assert.All(tiles(), t => Assert.Equal(0f, drawnAlpha(t.GameObject)));
        // The lines between tiles (a hint's path) go with them; the board's place stays, empty: the
        // backdrop is still drawn under the dim.
        Assert.Equal(0f, drawnAlpha(lines));
        Assert.True(drawnAlpha(backdrop) > 0.2f);
        // Drawn, the same frame with the tiles showing has at least one draw per tile more.
        var covered = drawsNow();
        rig.gc.uncoverBoard(popup);
        var uncovered = drawsNow();
        rig.gc.coverBoard(popup);
        Assert.True(covered <= uncovered - tiles().Count, $"{covered} draws covered against {uncovered} with the tiles");
        Assert.Equal(covered, drawsNow());

        if (way == "back") pressBack();
        else tap(part(popup, way));
        settle();

        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        Assert.False(rig.gc.isBoardCovered);
        Assert.Equal(board, rows(rig.gc));
        Assert.All(tiles(), t => Assert.Equal(1f, drawnAlpha(t.GameObject)));
        Assert.Equal(1f, drawnAlpha(lines));
        Assert.Equal(drawsInPlay, drawsNow());
        // And they take taps again.
        var pair = rig.anyPair();
        rig.tap(pair.value1);
        rig.tap(pair.value2);
        Assert.Equal(board.Sum(r => r.Count(ch => ch != '.')) - 2, rig.gc.cellLeft);
    }

    [Fact]
    public void a_new_game_from_the_pause_popup_shows_its_new_board()
    {
        var popup = openPauseByGear();
        Assert.True(rig.gc.isBoardCovered);
        tap(part(popup, "ButtonsTop/ButtonNewGame"));
        settle();
        var dialog = CanvasGlobal.instance!.GOCache[CanvasGlobal.ID_DIALOG_TWO_BUTTON].GetComponent<Dialog>()!;
        tap(dialog.GameObject.Find("Panel/Buttons/ButtonRight")!);
        engine.Advance(2f);

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(rig.gc.isBoardCovered);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        Assert.NotEmpty(tiles());
        Assert.All(tiles(), t => Assert.Equal(1f, drawnAlpha(t.GameObject)));
    }
}
