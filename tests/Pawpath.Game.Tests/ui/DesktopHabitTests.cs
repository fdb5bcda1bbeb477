/*
 * Drives the in-game popups with keys and taps, and checks the pause popup, the links handed to
 * the opener and the toast shown when a link can't be opened. The constructor replaces the static
 * UrlOpener with one that records the address and answers with openerWorks, so no real browser or
 * mail app starts. A test sets its AppSettings and openerWorks before the tap that uses them, then
 * gives the popup time to react before it reads the result.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>Keyboard pause, and what the player sees when a link has nowhere to open.</summary>
[Collection("Game static state")]
public sealed class DesktopHabitTests : InGamePopupTestBase
{
    /// <summary>
    /// The replaced opener reads this at each call, so a test can still change it after the
    /// constructor has run.
    /// </summary>
    private bool openerWorks = true;

    /// <summary>
    /// The address is recorded before the answer is given, so openedLinks also holds attempts that
    /// failed.
    /// </summary>
    public DesktopHabitTests() => UrlOpener.Override = url =>
    {
        openedLinks.Add(url);
        return openerWorks;
    };

    /// <summary>
    /// Being in the cache is not enough: a closed popup may stay there deactivated, or its object
    /// may be destroyed.
    /// </summary>
    private bool pauseShown() =>
        CanvasGlobal.instance!.GOCache.TryGetValue(nameof(PopupGamePaused), out var go) && go.IsAlive() && go.ActiveSelf;

    /// <summary>
    /// Null stands for a hidden toast, whose text object may still hold the last message.
    /// </summary>
    private string? toastText()
    {
        var toast = CanvasGlobal.instance!.toast!;
        return toast.GameObject.ActiveSelf ? toast.textMessage!.Content : null;
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Pause)]
    public void a_pause_key_opens_the_pause_popup_and_pauses_the_game(Key key)
    {
        _ = rig;
        settle();
        backend.Input.PressKey(key);
        engine.Step(FRAME);
        settle();
        Assert.True(pauseShown());
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.GAME_PAUSED)));
    }

    /// <summary>
    /// The rating popup must stay up and no GAME_PAUSED event may be raised, so the key neither
    /// stacks a pause popup nor pauses behind the open one.
    /// </summary>
    [Fact]
    public void a_pause_key_over_an_open_popup_does_nothing()
    {
        _ = rig;
        settle();
        var rating = CanvasGlobal.showPopupRating()!;
        settle();
        backend.Input.PressKey(Key.P);
        engine.Step(FRAME);
        settle();
        Assert.False(pauseShown());
        Assert.True(rating.GameObject.ActiveSelf);
        Assert.Empty(rig.events.timesOf(code(GameEvent.GAME_PAUSED)));
    }

    [Fact]
    public void escape_without_a_popup_still_does_nothing()
    {
        _ = rig;
        settle();
        pressBack();
        settle();
        Assert.False(pauseShown());
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void contact_without_a_mail_app_shows_the_address_in_a_toast()
    {
        AppSettings.loadJson("""{ "supportEmail": "help@paws.test" }""");
        var popup = openPauseByGear();
        openerWorks = false;
        tap(part(popup, "ButtonsTop/ButtonContact"));
        engine.Advance(0.6f);
        // One entry means the mail link was tried first; the toast is the answer to its failure.
        Assert.Single(openedLinks);
        Assert.Equal("No mail app found.\nWrite to help@paws.test", toastText());
    }

    [Fact]
    public void contact_with_a_mail_app_shows_no_toast()
    {
        var popup = openPauseByGear();
        tap(part(popup, "ButtonsTop/ButtonContact"));
        engine.Advance(0.6f);
        Assert.Single(openedLinks);
        Assert.Null(toastText());
    }

    /// <summary>
    /// The star has to be tapped before Rate, and the 0.6 s lets the popup finish with the tap
    /// before the caller looks at links and toast.
    /// </summary>
    private void rateFiveStars()
    {
        _ = rig;
        var popup = (PopupRating)CanvasGlobal.showPopupRating()!;
        settle();
        tap(popup.GameObject.Find("Panel/Stars/Star5")!);
        tap(popup.GameObject.Find("Panel/Buttons/ButtonRate")!);
        engine.Advance(0.6f);
    }

    [Fact]
    public void rate_without_a_store_link_thanks_the_player_and_opens_nothing()
    {
        rateFiveStars();
        Assert.Empty(openedLinks);
        Assert.Equal(PopupRating.TOAST_THANKS, toastText());
        // The rating counts as given even though no page was opened.
        Assert.True(RatingHelper.alreadyRated);
    }

    [Fact]
    public void rate_with_a_store_link_and_no_browser_shows_the_page_address()
    {
        AppSettings.loadJson("""{ "storeUrl": "https://store.paws.test/app" }""");
        openerWorks = false;
        rateFiveStars();
        Assert.Equal(new[] { "https://store.paws.test/app" }, openedLinks);
        Assert.Equal("No browser found.\nThe page is https://store.paws.test/app", toastText());
    }
}
