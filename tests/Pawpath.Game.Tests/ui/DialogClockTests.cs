/*
 * Measures how far a running level's clock moves while a dialog is open and after it has closed.
 * The tests read rig to bring up the game, find the dialog through openDialog, and compare
 * timeleft before and after a stretch of engine time. One test opens each kind of dialog directly;
 * the other stores a pending order first and lets the start of the game settle it against a local
 * pay centre with a canned answer.
 */
using System.Text.Json;
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>
/// A dialog over a running level keeps its clock still, like the shop and the checkout: the thanks of a purchase
/// settled at the start, and every other dialog the game opens over the board.
/// </summary>
[Collection("Game static state")]
public sealed class DialogClockTests : InGamePopupTestBase
{
    private GameController gc => rig.gc;

    /// <summary>The clock after <paramref name="seconds"/> of play, minus the clock before.</summary>
    private float clockMoveOver(float seconds)
    {
        // timeleft counts down, so before minus after is positive while the clock runs and exactly
        // zero while it is held.
        var before = gc.timeleft;
        engine.Advance(seconds);
        return before - gc.timeleft;
    }

    /// <summary>
    /// Gives null for a dialog that was never opened, was destroyed or is hidden, so the tests can
    /// use null to mean closed.
    /// </summary>
    private Dialog? openDialog(string id) =>
        CanvasGlobal.instance!.GOCache.TryGetValue(id, out var go) && go.IsAlive() && go.ActiveSelf ? go.GetComponent<Dialog>() : null;

    public static TheoryData<string> Dialogs => new() { CanvasGlobal.ID_DIALOG_ONE_BUTTON, CanvasGlobal.ID_DIALOG_TWO_BUTTON, CanvasGlobal.ID_DIALOG_CONFIRM_AD_BOOSTER };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void each_dialog_over_the_running_level_holds_its_clock_until_it_has_closed(string id)
    {
        _ = rig;
        engine.Step(FRAME);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        switch (id)
        {
            case CanvasGlobal.ID_DIALOG_ONE_BUTTON: CanvasGlobal.showDialogOneButton("Title", "Text", "Ok"); break;
            case CanvasGlobal.ID_DIALOG_TWO_BUTTON: CanvasGlobal.showDialogTwoButton("Title", "Text", "No", "Yes"); break;
            default: CanvasGlobal.showDialogConfirmAdBooster("Text"); break;
        }
        settle();
        var dialog = openDialog(id)!;
        Assert.Equal(0f, clockMoveOver(5f));

        dialog.onClickButtonLeft();
        settle();
        Assert.Null(openDialog(id));
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        // The small range allows for frame rounding; what matters is that the clock runs at normal
        // speed again.
        Assert.InRange(clockMoveOver(1f), 0.95f, 1.05f);
    }

    [Fact]
    public void the_thanks_for_an_order_granted_at_the_start_holds_the_clock_and_lets_go_when_it_closes()
    {
        using var payCenter = new CapturingPayCenter();
        // The order number, app order id and amount in this answer are the same as in the pending
        // order stored below.
        payCenter.answerWith(_ => CannedAnswer.ok(
            """{"info":"","status":1,"data":{"order_no":"PC1","app_order_id":"app-1","amount":"10","status":3}}"""));
        Assert.True(FunctionDefine.usePayCenter(payCenter.baseUrl, CheckoutTestBase.APP_KEY, CheckoutTestBase.APP_SECRET));
        PlayerPrefs.SetInt(FunctionDefine.KEY_USER_ID, CheckoutTestBase.USER_ID);
        PayCenterServices.create();
        // Left by a run that died after the payment: the start asks about it and grants it.
        var left = new PendingOrder("t1", "brimlow.p2", GoodKind.Boosters)
        {
            orderNo = "PC1", route = "paypal", appOrderId = "app-1", amount = 10, createdAt = (long)ServerTimeTool.ServerTimeSpanSeconds - 5,
        };
        // The order is stored as a JSON array, and before rig is read, so that it is already there
        // when the game starts.
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, JsonSerializer.Serialize(new[] { left }));
        PersistentPrefs.Save();

        _ = rig;
        // The answer arrives on real time, not engine time. Each round waits up to 20 ms for work
        // on the dispatcher, then steps a frame to run it; 200 rounds bound the wait to about 4 s.
        for (var i = 0; i < 200 && openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON) is null; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Step(FRAME);
        }
        var thanks = openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON);
        Assert.Equal(ILvShopBoosterPack.THANKS_TITLE, thanks?.textTitle?.Content);
        // A granted order must leave the pending list, or a later start would find it there again.
        Assert.Empty(IapHelper.pendingOrders);
        Assert.Equal(GameState.Paused, gc.gameState);
        Assert.Equal(0f, clockMoveOver(12f));

        thanks!.onClickButtonLeft();
        settle();
        Assert.Null(openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON));
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.InRange(clockMoveOver(1f), 0.95f, 1.05f);
    }
}
