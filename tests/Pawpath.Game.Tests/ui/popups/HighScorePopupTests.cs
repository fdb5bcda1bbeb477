/*
 * Checks the high-score table in both places it appears: inside the game-over popup, where the
 * finished game is marked, and in its own popup opened from the pause popup, where nothing is
 * marked. Tests fill HighScoreTableHelper directly, then play a score or open the popup and
 * compare row texts, active rows and marks. The table's entries and clock are static, so the order
 * of seeding, scoring and ending the game decides the result.
 */
using System.Globalization;
using Pawpath.Engine;

/// <summary>The high-score table after a game over, with the game marked, and from the pause popup.</summary>
[Collection("Game static state")]
public sealed class HighScorePopupTests : InGamePopupTestBase
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public HighScorePopupTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // With the clock fixed, each recorded game carries the date 2027-01-02, which the row
        // checks compare as text.
        HighScoreTableHelper.clock = () => new DateTime(2027, 1, 2);
    }

    /// <summary>Three earlier games; none of them marked, as after a restart.</summary>
    private static void seed()
    {
        foreach (var (score, level) in new[] { (900, 6), (400, 3), (120, 1) }) HighScoreTableHelper.record(score, level);
        // Calling init() after recording is what leaves the table unmarked. The pause popup test
        // depends on it when it expects a markedRow of -1.
        HighScoreTableHelper.init();
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    /// <summary>
    /// Looks the popup up in the canvas cache by type name, so use it after gameOver() has put it
    /// there.
    /// </summary>
    private static PopupGameOver gameOverPopup => CanvasGlobal.instance!.GOCache[nameof(PopupGameOver)].GetComponent<PopupGameOver>()!;

    /// <summary>
    /// The cells of a row come in the order rank, score, level, date.
    /// </summary>
    private static string[] rowTexts(HighScoreTableView table, int row) => table.cells[row].Select(t => t.Content).ToArray();

    /// <summary>
    /// At 10 points a tile and two tiles a pair, 25 pairs score 500 and land between 900 and 400,
    /// at index 1. 60 pairs score 1,200 and go on top, and 3 pairs score 60 and come last, at index
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(25, 1)]
    [InlineData(60, 0)]
    [InlineData(3, 3)]
    public void after_a_game_over_the_table_shows_the_game_in_its_place_marked_new(int pairs, int expectedRank)
    {
        seed();
        _ = rig;
        rig.gc.jumpToLevel(4);
        HighScoreMeta.instance!.addScoreOnCellDestroyed(pairs * 2);
        var score = HighScoreMeta.instance.score;
        rig.gc.gameOver();
        settle();

        var table = gameOverPopup.table!;
        Assert.Equal(expectedRank, table.markedRow);
        // The row index starts at 0 but the shown rank starts at 1, hence the + 1. The "4" is the
        // level set by jumpToLevel.
        Assert.Equal(new[] { (expectedRank + 1).ToString(CultureInfo.InvariantCulture), score.ToString("#,##0", CultureInfo.InvariantCulture), "4", "2027-01-02" }, rowTexts(table, expectedRank));
        Assert.True(table.marks[expectedRank].ActiveSelf);
        Assert.Equal(1, table.marks.Count(m => m.ActiveSelf));
        // Three seeded games and the one just played; rows without an entry are inactive.
        Assert.Equal(4, table.rows.Count(r => r.ActiveSelf));
        var texts = textsOnScreen();
        Assert.Contains(HighScoreTableView.TEXT_MARK, texts);
        Assert.Contains("2027-01-02", texts);
        Assert.DoesNotContain(HighScoreTableView.TEXT_EMPTY, texts);

        // Entered once, however often the game-over path runs for this board.
        rig.gc.gameOver();
        Assert.Equal(4, HighScoreTableHelper.entries.Count);
    }

    [Fact]
    public void a_game_that_did_not_make_the_table_shows_it_unmarked()
    {
        seed();
        // Seven games scoring 1,000 to 1,006 join the three seeded ones and fill all ten rows. The
        // lowest entry is then 120, so the 20 points from two tiles cannot get in.
        for (var i = 0; i < 7; i++) HighScoreTableHelper.record(1000 + i, 2);
        _ = rig;
        HighScoreMeta.instance!.addScoreOnCellDestroyed(2);
        rig.gc.gameOver();
        settle();
        var table = gameOverPopup.table!;
        // A markedRow of -1 means that no row is marked.
        Assert.Equal(-1, table.markedRow);
        Assert.Equal(10, table.rows.Count(r => r.ActiveSelf));
        Assert.DoesNotContain(HighScoreTableView.TEXT_MARK, textsOnScreen());
        Assert.DoesNotContain(HighScoreTableHelper.entries, e => e.score == 20);
    }

    [Fact]
    public void the_pause_popup_opens_the_table_and_closing_it_goes_back_to_the_pause()
    {
        seed();
        var pause = openPauseByGear();
        tap(part(pause, "ButtonHighScores"));
        settle();
        var popup = CanvasGlobal.instance!.GOCache[nameof(PopupHighScores)].GetComponent<PopupHighScores>()!;
        Assert.True(popup.GameObject.ActiveSelf);
        var table = popup.table!;
        Assert.Equal(3, table.rows.Count(r => r.ActiveSelf));
        Assert.Equal(new[] { "1", "900", "6", "2027-01-02" }, rowTexts(table, 0));
        Assert.Equal(new[] { "3", "120", "1", "2027-01-02" }, rowTexts(table, 2));
        Assert.Equal(-1, table.markedRow);
        Assert.Contains("High Scores", textsOnScreen());
        // The time left must not move while the table lies over the pause popup, so opening the
        // table does not resume the game.
        var clock = rig.gc.timeleft;
        engine.Advance(2f);
        Assert.Equal(clock, rig.gc.timeleft);

        // Back closes just the top popup: the pause popup stays, the game stays paused and the
        // board stays covered.
        pressBack();
        settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.True(rig.gc.isBoardCovered);

        // Opens the table a second time and leaves by its button. The earlier popup reference is
        // still used, since the popup is kept and shown again.
        tap(part(pause, "ButtonHighScores"));
        settle();
        tap(part(popup, "Buttons/ButtonBack"));
        settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(pause.GameObject.ActiveSelf);
    }

    [Fact]
    public void an_empty_table_says_so()
    {
        // No seed() here, so the table has no entries and must show its empty text in place of
        // rows.
        var pause = openPauseByGear();
        tap(part(pause, "ButtonHighScores"));
        settle();
        var popup = CanvasGlobal.instance!.GOCache[nameof(PopupHighScores)].GetComponent<PopupHighScores>()!;
        Assert.Equal(0, popup.table!.rows.Count(r => r.ActiveSelf));
        Assert.Contains(HighScoreTableView.TEXT_EMPTY, textsOnScreen());
    }
}
