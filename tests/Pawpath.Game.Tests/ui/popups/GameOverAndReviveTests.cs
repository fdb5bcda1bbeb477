/*
 * Checks the game-over popup, the revive popup and the rating prompt on level-up by driving a
 * running game and reading the popups it puts on screen. A test sets up score or callbacks,
 * triggers the popup, calls settle() to let its animation finish, then taps a part or presses
 * back. Most tests assert twice, right after the tap and again after settling, because the outcome
 * must wait for the close animation. Popups are found in the GOCache of CanvasGlobal under their
 * type name, so they must have been shown first.
 */
using System.Globalization;
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class GameOverAndReviveTests : InGamePopupTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one, and Dispose can put it back for later tests on the thread.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public GameOverAndReviveTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    /// <summary>
    /// The best score goes into the prefs before init(), so that the helper starts from it. Each
    /// tile is worth 10 points, so 123 tiles give 1,230. With zero tiles the add call is skipped
    /// and the score stays 0.
    /// </summary>
    private HighScoreMeta scoreOf(int storedBest, int tiles)
    {
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, storedBest);
        HighScoreHelper.init();
        var meta = new GameObject("Score").AddComponent<HighScoreMeta>();
        if (tiles > 0) meta.addScoreOnCellDestroyed(tiles);
        return meta;
    }

    /// <summary>
    /// The edge rows fix the rule for the label: equalling the stored best counts as a new best
    /// (100 tiles make 1,000 against 1,000), while a score of 0 does not, even against a stored
    /// best of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 123, "1,230", true)]
    [InlineData(50_000, 12_346, "123,460", true)]
    [InlineData(999_999, 100, "1,000", false)]
    [InlineData(1_000, 100, "1,000", true)]
    [InlineData(0, 0, "0", false)]
    public void the_score_shows_with_thousands_separators_and_the_new_best_label_when_it_is_the_best(int best, int tiles, string text, bool newBest)
    {
        _ = rig;
        scoreOf(best, tiles);
        rig.gc.gameOver();
        settle();
        var popup = CanvasGlobal.instance!.GOCache[nameof(PopupGameOver)].GetComponent<PopupGameOver>()!;

        Assert.Equal(text, popup.textScore!.Content);
        Assert.Equal(newBest, popup.labelNewBest!.ActiveSelf);
        var texts = textsOnScreen();
        Assert.Contains(text, texts);
        // The label's text must agree with its active flag, so a label that is active but not
        // drawn fails here.
        Assert.Equal(newBest, texts.Contains("New Best!"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void new_game_and_the_back_key_start_a_new_game_after_the_close_animation(bool back)
    {
        _ = rig;
        scoreOf(0, 10);
        rig.gc.gameOver();
        settle();
        var popup = CanvasGlobal.instance!.GOCache[nameof(PopupGameOver)].GetComponent<PopupGameOver>()!;

        if (back) pressBack();
        else tap(part(popup, "Buttons/ButtonNewGame"));
        // At 0.3 seconds the popup is still closing and no new game may have begun. The event has
        // to arrive, exactly once, within the next 1.5 seconds.
        engine.Advance(0.3f);
        Assert.Equal(0, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        engine.Advance(1.5f);
        Assert.Equal(1, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        Assert.False(popup.GameObject.ActiveSelf);
        // The 10 tiles scored 100 points before the game ended, so 0 shows that the new game reset
        // the score.
        Assert.Equal(0, HighScoreMeta.instance!.score);
    }

    [Theory]
    [InlineData("Buttons/ButtonClose")]
    [InlineData("ButtonClose")]
    [InlineData("back")]
    public void every_way_of_giving_up_the_revive_runs_the_cancel_callback_after_closing(string way)
    {
        _ = rig;
        var revived = 0;
        var cancelled = 0;
        var popup = CanvasGlobal.showPopupRevive()!.setReviveCallback(() => revived++).setReviveCancelledCallback(() => cancelled++);
        settle();

        if (way == "back") pressBack();
        else tap(part(popup, way));
        // Neither callback may run on the tap itself; the cancel callback is due once the close
        // has finished.
        Assert.Equal((0, 0), (revived, cancelled));
        settle();

        Assert.Equal((0, 1), (revived, cancelled));
        Assert.False(popup.GameObject.ActiveSelf);
        // Closing deactivates the revive popup but does not destroy it, unlike the rating popup,
        // which is no longer alive after its close.
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void watch_without_a_ready_video_shows_the_toast_and_keeps_the_popup_open()
    {
        _ = rig;
        var revived = 0;
        var cancelled = 0;
        var popup = CanvasGlobal.showPopupRevive()!.setReviveCallback(() => revived++).setReviveCancelledCallback(() => cancelled++);
        settle();

        tap(part(popup, "Buttons/ButtonWatch"));
        Assert.Contains(AdHelper.TOAST_NO_ADS, textsOnScreen());
        settle();

        // Checked after settling, so a close that was merely delayed by its animation would be
        // noticed too.
        Assert.Equal((0, 0), (revived, cancelled));
        Assert.True(popup.GameObject.ActiveSelf);
        // The player chooses again: giving up still works.
        tap(part(popup, "Buttons/ButtonClose"));
        settle();
        Assert.Equal((0, 1), (revived, cancelled));
    }

    [Fact]
    public void the_revive_popup_hands_the_revive_callback_on_when_the_video_succeeded()
    {
        _ = rig;
        var revived = 0;
        var cancelled = 0;
        var popup = CanvasGlobal.showPopupRevive()!.setReviveCallback(() => revived++).setReviveCancelledCallback(() => cancelled++);
        settle();
        // Passes the stored callback straight to Close, which takes the place of a watched video.
        // Close must run that callback and leave the cancel callback alone.
        popup.Close(popup.reviveCallback);
        settle();
        Assert.Equal((1, 0), (revived, cancelled));
    }
}

[Collection("Game static state")]
public sealed class RatingOnLevelUpTests : InGamePopupTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void clearing_level_five_asks_for_a_rating_once_and_the_next_level_waits_for_it(bool ratedBefore)
    {
        if (ratedBefore) RatingHelper.setRated();
        // Four level-ups take the game from level 1 to level 5; the fifth, below, is the one that
        // clears level five.
        for (var k = 1; k < 5; k++) rig.gc.levelUp();
        Assert.Equal(5, rig.gc.level);

        rig.gc.levelUp();
        var shown = CanvasGlobal.instance!.isAlreadyShown<PopupRating>();
        Assert.Equal(!ratedBefore, shown);
        // For a player who has not rated, the level stays at 5 while the prompt is up. For one who
        // has, no prompt appears and the same call goes straight to 6.
        Assert.Equal(ratedBefore ? 6 : 5, rig.gc.level);
        if (ratedBefore) return;

        settle();
        var popup = CanvasGlobal.instance.GOCache[nameof(PopupRating)].GetComponent<PopupRating>()!;
        tap(part(popup, "ButtonClose"));
        // The tap on close does not advance the level yet; that happens when the popup has
        // finished closing.
        Assert.Equal(5, rig.gc.level);
        settle();
        Assert.Equal(6, rig.gc.level);
        Assert.False(popup.IsAlive());
        // Closing without a rating still blocks another request today, because opening the prompt
        // recorded the day.
        Assert.False(RatingHelper.canRequestRating());
    }
}
