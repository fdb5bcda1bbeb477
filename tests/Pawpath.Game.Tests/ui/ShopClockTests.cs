/*
 * Runs a real level and measures its countdown while payment and shop screens lie over it. Tests
 * normally call startGame, then open and close, which translate an overlay name into the game's
 * own call and step a frame, and use clockMoveOver to see how far timeleft has moved. The screens
 * hold the clock through a shared set of holders, and the level resumes when that set is empty.
 * The player's own pause and the hint's clock hold are separate reasons to stand still, and
 * several tests overlap them to show that lifting one does not lift another.
 */
using NetWork;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The level clock behind the shop and the checkout: it stands still while any of them is over the running
/// level, through the game's own pause, and runs again only when the last one has gone.
/// </summary>
[Collection("Game static state")]
public sealed class ShopClockTests : InGamePopupTestBase
{
    private readonly Dictionary<string, PopupShopIap> shops = new();

    private GameController gc => rig.gc;

    private EventLog events => rig.events;

    /// <summary>
    /// Reading rig is what brings up the level, hence the discarded value. Events raised during the
    /// set-up are cleared last, so the pause and resume counts in the tests start from zero.
    /// </summary>
    private ShopClockTests startGame()
    {
        _ = rig;
        PayCenterServices.create();
        engine.Step(FRAME);
        events.clear();
        return this;
    }

    private static ChargeMallResponse.Commodity saga() => new()
    {
        id = 100,
        amount = 10,
        extra_items = new Dictionary<string, double> { ["2"] = 0 },
        posision = 100,
        productId = "brimlow.p2",
    };

    // Each screen that lays itself over the level, opened and closed the way the game does it.
    private void open(string overlay)
    {
        // The shop and the sheet are closed through the instance opened here, so those two are
        // remembered by name; the others are reached through static members. Calling close for a
        // shop or sheet that was not opened first throws.
        switch (overlay)
        {
            case "shop": shops[overlay] = CanvasGlobal.showPopupShopIap()!; break;
            case "deposit": DepositInfoUI.Show(saga()); break;
            case "card": Assert.True(CreditCardUI.Show(saga())); break;
            // No web view of its own in tests: the page goes to the (stand-in) system browser and the panel waits.
            case "webview": CheckoutWebViewCanvas.Show(saga(), new CheckoutWebViewParams { order_no = "77", url = "http://127.0.0.1:9/sandbox/paypal/77" }); break;
            case "waiting": WaittingUI.Show("ClockTest", null, null); break;
            case "sheet": sheets[overlay] = Pawpath.Platform.Store.StoreSheet.open(sheetProduct(), () => { }, () => { }); break;
            default: throw new ArgumentException(overlay);
        }
        engine.Step(FRAME);
    }

    /// <summary>
    /// Sheets opened by open, kept so that close can press buy on the same one.
    /// </summary>
    private readonly Dictionary<string, Pawpath.Platform.Store.StoreSheet> sheets = new();

    private static Pawpath.Platform.Store.Product sheetProduct() => new(new("brimlow.p2", "pawpath.desktop.p2", Pawpath.Platform.Store.ProductType.Consumable), new("$10.00", "Saga Pack", "", "USD", 10m));

    private void close(string overlay)
    {
        switch (overlay)
        {
            // The popup plays a closing animation first, so time runs past its duration with two
            // frames to spare before anything is asserted.
            case "shop": shops[overlay].Close(); engine.Advance(Popup.ANIMATED_CLOSE_DURATION + 2 * FRAME); break;
            case "deposit": DepositInfoUI.Instance!.ClosePanel(); break;
            // As a settled order closes it; its own close button goes back to the deposit panel.
            case "card": CreditCardUI.Instance!.CloseUI(); break;
            case "webview": CheckoutWebViewCanvas.Dismiss(); break;
            case "waiting": WaittingUI.Hide("ClockTest"); break;
            // Buying also ends the sheet, and its callbacks are empty, so nothing but the clock
            // hold is affected.
            case "sheet": sheets[overlay].buy(); break;
            default: throw new ArgumentException(overlay);
        }
        engine.Step(FRAME);
    }

    /// <summary>The clock after <paramref name="seconds"/> of play, minus the clock before.</summary>
    private float clockMoveOver(float seconds)
    {
        // timeleft counts down, so the result is positive for a running clock and exactly 0 for a
        // frozen one.
        var before = gc.timeleft;
        engine.Advance(seconds);
        return before - gc.timeleft;
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("deposit")]
    [InlineData("card")]
    [InlineData("webview")]
    [InlineData("waiting")]
    [InlineData("sheet")]
    public void the_clock_stands_still_behind_each_shop_or_checkout_screen_and_runs_again_once_it_has_gone(string overlay)
    {
        startGame();
        open(overlay);
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(5f));

        close(overlay);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        // The clock moves in whole frames, so one second of play is allowed to be off by 0.05.
        Assert.InRange(clockMoveOver(1f), 0.95f, 1.05f);
        Assert.Equal((1, 1), (events.count(code(GameEvent.GAME_PAUSED)), events.count(code(GameEvent.GAME_RESUMED))));
    }

    [Fact]
    public void nested_shop_deposit_panel_and_web_view_resume_the_game_only_when_the_last_of_them_closes()
    {
        startGame();
        open("shop");
        open("deposit");
        open("webview");
        open("waiting");
        // Four screens are up now, and the clock must not move for any mix of them.
        Assert.Equal(0f, clockMoveOver(2f));

        // Back out one by one, the way a paid order goes: the window, the answer, the panel, then the shop.
        foreach (var overlay in new[] { "webview", "waiting", "deposit" })
        {
            close(overlay);
            Assert.Equal(GameState.Paused, gc.gameState);
            Assert.Equal(0f, clockMoveOver(2f));
        }
        close("shop");
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(clockMoveOver(1f) > 0.9f);
        // Four screens opened and closed, yet one pause and one resume event: opening a further
        // screen or closing one that is not the last raises neither.
        Assert.Equal((1, 1), (events.count(code(GameEvent.GAME_PAUSED)), events.count(code(GameEvent.GAME_RESUMED))));
    }

    [Fact]
    public void the_shop_over_the_gears_pause_leaves_that_pause_on_when_it_closes()
    {
        startGame();
        // This is the player's pause, held apart from the one the shop brings.
        var pause = openPauseByGear();
        open("shop");
        close("shop");
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(3f));
        // Closing the shop must not even announce a resume, because the player's pause still
        // stands. Only the Continue button below ends it.
        Assert.Equal(0, events.count(code(GameEvent.GAME_RESUMED)));

        tap(part(pause, "Buttons/ButtonContinue"));
        settle();
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(clockMoveOver(1f) > 0.9f);
    }

    [Fact]
    public void the_players_resume_while_the_checkout_is_still_up_waits_for_the_checkout()
    {
        // The continuation question pauses and resumes through the player's pause, whatever else is up.
        startGame();
        open("deposit");
        // The player's pause is set and lifted while the deposit panel still holds the clock, so
        // the game has to stay Paused after resumeGame.
        gc.pauseGame();
        gc.resumeGame();
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(2f));

        close("deposit");
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(clockMoveOver(1f) > 0.9f);
    }

    [Fact]
    public void a_holder_counts_once_and_one_that_is_destroyed_lets_go_by_itself()
    {
        startGame();
        var sheet = new GameObject("StoreSheet").AddComponent<Image>();
        OverlayClockHold.acquire(sheet);
        // Acquiring twice with the same holder leaves the count at 1, so the single release below
        // is enough to set the clock free.
        OverlayClockHold.acquire(sheet);
        Assert.Equal(1, OverlayClockHold.holderCount);
        OverlayClockHold.release(sheet);
        Assert.False(OverlayClockHold.isHeld);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);

        OverlayClockHold.acquire(sheet);
        open("shop");
        // The holder is destroyed without a release. After a frame the shop is what keeps the game
        // paused, and closing it must bring the count to 0; a leftover entry would freeze the
        // level for good.
        GameObject.Destroy(sheet.GameObject);
        engine.Step(FRAME);
        Assert.Equal(GameState.Paused, gc.gameState);
        close("shop");
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.Equal(0, OverlayClockHold.holderCount);
    }

    [Fact]
    public void a_level_cleared_before_the_shop_opened_moves_on_only_after_the_shop_has_closed()
    {
        startGame();
        // The board holds a single pair, so matching it clears the level.
        var t = rig.layout("AA");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(0.5f);
        Assert.Equal(GameState.Ended, gc.gameState);
        var completed = Assert.Single(events.realTimesOf(code(GameEvent.ON_LEVEL_COMPLETED)));

        open("shop");
        // The next level is due 2 seconds after completion, in real time before the shop. If 0.5
        // seconds have gone by, 1.5 are left, and the 5 seconds under the shop must not use them
        // up.
        var delayLeft = 2f - (engine.Time.RealtimeSinceStartup - completed);
        engine.Advance(5f);
        Assert.Equal((1, GameState.Paused), (gc.level, gc.gameState));

        close("shop");
        // Closing the shop restores the state from before it opened, which is Ended here and not
        // ReadyMatching.
        Assert.Equal(GameState.Ended, gc.gameState);
        // Brackets the moment of the change: still level 1 at 0.1 seconds before the remaining
        // delay is over, level 2 at 0.1 seconds after.
        engine.Advance(delayLeft - 0.1f);
        Assert.Equal(1, gc.level);
        engine.Advance(0.2f);
        Assert.Equal((2, GameState.ReadyMatching), (gc.level, gc.gameState));
    }

    [Fact]
    public void after_time_up_the_checkout_neither_revives_the_level_nor_lets_a_focus_loss_save_it()
    {
        using var folder = new TempDataFolder();
        // Preferences are pointed at a temporary folder before the level starts, so hasSavedLevel
        // sees nothing but what this test causes.
        Preferences.Open(folder.path);
        startGame();
        // A board played on, so that only its end keeps it from being saved.
        var t = rig.layout("AA", "BB");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(0.5f);
        // Adding the difference sets the time left to 0.5 whatever it was: with 60 left it adds
        // -59.5. The next second then runs it out.
        gc.addToTimeleft(0.5f - gc.timeleft);
        engine.Advance(1f);
        Assert.Equal((GameState.Ended, 0f), (gc.gameState, gc.timeleft));
        Assert.False(LevelHelper.hasSavedLevel());

        open("deposit");
        // Losing focus is what saves a level in play, so doing it under the panel shows that the
        // hold does not make an ended level look merely paused.
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        close("deposit");
        Assert.Equal(GameState.Ended, gc.gameState);
        Assert.False(LevelHelper.hasSavedLevel());
    }

    [Fact]
    public void a_focus_loss_under_the_shop_saves_the_frozen_time_and_coming_back_does_not_restart_the_clock()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        startGame();
        // One match is made first so that the board counts as played and is worth saving.
        var pair = rig.anyPair();
        rig.tap(pair.value1);
        rig.tap(pair.value2);
        engine.Advance(1f);
        open("shop");
        var frozen = gc.timeleft;
        engine.Advance(4f);

        engine.SimulateFocus(false);
        var saved = JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel())!;
        // Exact equality works because the clock has not moved during the 4 seconds under the
        // shop.
        Assert.Equal(frozen, saved.timeLeft);
        engine.SimulateFocus(true);
        // Regaining focus must not lift the shop's hold.
        Assert.Equal(0f, clockMoveOver(2f));
        Assert.Equal(GameState.Paused, gc.gameState);

        close("shop");
        Assert.True(clockMoveOver(1f) > 0.9f);
    }

    [Fact]
    public void a_new_board_made_under_the_checkout_waits_behind_it_with_its_full_time()
    {
        startGame();
        open("card");
        // Builds a new board while the card screen is up; the hold has to carry over to it,
        // leaving the full duration of level 3 untouched after 3 seconds.
        gc.jumpToLevel(3);
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(3f));
        Assert.Equal(LevelHelper.getLevelDuration(3), gc.timeleft);

        close("card");
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(clockMoveOver(1f) > 0.9f);
    }

    [Fact]
    public void a_board_built_while_a_screen_holds_the_clock_is_paused_from_its_first_frame()
    {
        // The holders outlive a scene; a game scene made while one is up joins the hold on its own.
        var sheet = new GameObject("StoreSheet");
        // Without this the scene load would destroy the holder, and a destroyed holder lets go of
        // the clock by itself.
        GameObject.DontDestroyOnLoad(sheet);
        OverlayClockHold.acquire(sheet);
        // Called after acquire on purpose here: the level has to find the hold already in place.
        startGame();
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(2f));

        OverlayClockHold.release(sheet);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(clockMoveOver(1f) > 0.9f);
    }

    [Theory]
    [InlineData("hint lifted first")]
    [InlineData("shop closed first")]
    public void the_hints_clock_hold_and_the_shops_pause_each_keep_the_clock_until_both_have_gone(string order)
    {
        startGame();
        // Any object serves as the key, and the same one must be passed to releaseClock.
        var hint = new object();
        gc.holdClock(hint);
        open("shop");
        Assert.Equal(0f, clockMoveOver(2f));
        if (order == "hint lifted first")
        {
            gc.releaseClock(hint);
            Assert.Equal(0f, clockMoveOver(2f));
            close("shop");
        }
        else
        {
            close("shop");
            // The hint's hold stops the countdown without pausing the game, so the state is
            // already back to ReadyMatching while the time still stands.
            Assert.Equal(GameState.ReadyMatching, gc.gameState);
            Assert.Equal(0f, clockMoveOver(2f));
            gc.releaseClock(hint);
        }
        Assert.True(clockMoveOver(1f) > 0.9f);
    }
}
