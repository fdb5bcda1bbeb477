/*
 * Drives the card form from a simulated keyboard and checks how focus moves, how a missing field
 * is shown and what finally goes to the pay center. The constructor starts a checkout on the
 * sandbox server, buys a product and taps the card button, so a test begins with the form open.
 * Keys are queued on backend.Input and take effect when a frame is stepped, while requests are
 * completed through deliverNetwork. apis and granted record the requests made and the products
 * granted; xUnit builds a new instance for each test, so both lists start empty.
 */
using System.Numerics;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// The card form by keyboard and what it tells of a missing field, against the real sandbox pay center: keys go
/// through the headless input as a player's would, and the grant goes through the goods component.
/// </summary>
[Collection("Game static state")]
public sealed class CreditCardFormKeysTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly List<string> apis = new();
    private readonly List<string> granted = new();

    public CreditCardFormKeysTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        // The fixture is shared between the tests of this class, so a fault set in one would
        // otherwise still be active in the next.
        sandbox.host.Faults.ClearAll();
        // Pins the year the expiry check compares with, so the typed 12/30 stays valid whatever
        // the real date is.
        NoticeInputField.currentYear = () => 2025;
        CheckoutWebViewPlatform.factoryOverride = () => new ScriptedWebView();
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        // Subscribed before the purchase, so a request made while the checkout opens would be
        // listed too.
        PayCenterHttpManager.AttemptStarted += r => apis.Add(r.api);
        BoosterHelper.init();
        EventManager.AddListener(new Recorder(e => granted.Add(e.pid)));
        new GameObject("Goods").AddComponent<IapMeta>();
        engine.Step(FRAME);
        IapHelper.buyProduct("brimlow.p1", GoodKind.Boosters);
        settle();
        tap(panel.OnCredit!.GameObject);
        settle();
        Assert.True(form.isShown);
    }

    /// <summary>
    /// Turns a lambda into a listener, so the constructor can collect product ids without a class
    /// of its own for it.
    /// </summary>
    private sealed class Recorder(Action<PurchaseSuccessEvent> onEvent) : EventListener<PurchaseSuccessEvent>
    {
        public void OnEvent(PurchaseSuccessEvent e) => onEvent(e);
    }

    private CreditCardUI form => CreditCardUI.Instance!;

    /// <summary>
    /// Index into form.fields, or -1 when no field has the focus, which is what FindIndex returns
    /// without a match.
    /// </summary>
    private int focusedIndex => Array.FindIndex(form.fields, f => f!.inputField!.IsFocused);

    /// <summary>
    /// Shift is held before the key is pressed and let go only after the frame that handles it, so
    /// the form sees both together. The second frame processes the release before the caller looks
    /// at the result.
    /// </summary>
    private void key(Key k, bool shift = false)
    {
        if (shift) backend.Input.HoldKey(Key.LeftShift);
        backend.Input.PressKey(k);
        engine.Step(FRAME);
        if (shift) backend.Input.ReleaseKey(Key.LeftShift);
        engine.Step(FRAME);
    }

    private void typeKeys(string text)
    {
        // One frame for each character, so the field formats the text after every key as it would
        // for a typist.
        foreach (var c in text)
        {
            backend.Input.Type(c.ToString());
            engine.Step(FRAME);
        }
    }

    /// <summary>Tab into the form, then each value with Tab between them, as a player at a keyboard fills it in.</summary>
    private void fillByKeys(string number, params string[] skip)
    {
        // The order must match the Tab order, because the text goes to whichever field has the
        // focus. A skipped name still gets its Tab, so the values after it land in the right
        // fields.
        var values = new[] { ("number", number), ("date", "1230"), ("cvc", "123"), ("first", "Ada"), ("last", "Lovelace"), ("email", "ada@example.com") };
        // Takes the focus from no field to the number. Five more Tabs follow between the six
        // values and none after the last, so the focus ends on the e-mail instead of wrapping
        // round.
        key(Key.Tab);
        for (var i = 0; i < values.Length; i++)
        {
            if (!skip.Contains(values[i].Item1)) typeKeys(values[i].Item2);
            if (i < values.Length - 1) key(Key.Tab);
        }
    }

    /// <summary>
    /// Counts in the order of listBoosterInfo, so two snapshots can be compared position by
    /// position.
    /// </summary>
    private int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    [Fact]
    public void tab_goes_down_the_fields_and_round_and_shift_tab_goes_back_up()
    {
        Assert.Equal(-1, focusedIndex);
        var seen = new List<int>();
        // Seven presses for six fields: the seventh shows the wrap from index 5 to 0.
        for (var i = 0; i < 7; i++)
        {
            key(Key.Tab);
            seen.Add(focusedIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0 }, seen);
        // The field has the keys: no button keeps the keyboard focus (Enter there would press it).
        Assert.Null(engine.Input.Navigator.Focused);
        // From index 0, going back wraps to the last field, 5, and the next press reaches 4.
        key(Key.Tab, shift: true);
        Assert.Equal(5, focusedIndex);
        key(Key.Tab, shift: true);
        Assert.Equal(4, focusedIndex);
        // The field being typed in is brought into view: the e-mail lies below the fold.
        key(Key.Tab);
        Assert.True(form.scrollRect!.Offset.Y > 0);
        // The caption is spelt right.
        Assert.Equal("Valid Thru", CreditCardUI.titleOf(form.if_carddate!));
    }

    [Fact]
    public void a_card_filled_with_tab_between_fields_and_paid_with_enter_is_granted_once()
    {
        var before = counts();
        fillByKeys("4242424242424242");
        Assert.Equal(("4242 4242 4242 4242 ", "12/30", "ada@example.com"), (form.if_cardnumber!.Value, form.if_carddate!.Value, form.if_email!.Value));
        Assert.True(form.btn_confirm!.Interactable);
        Assert.False(form.text_missing!.GameObject.ActiveSelf);

        key(Key.Enter);
        Assert.True(waitingShown);
        // More Enter presses while the request is out send nothing more.
        key(Key.Enter);
        deliverNetwork();
        // A second round is run only if the success has not been raised after the first.
        if (!succeeded.Any()) deliverNetwork();
        settle();

        Assert.Equal(new[] { "brimlow.p1" }, granted);
        Assert.Single(succeeded);
        // Zip adds the pack's contents to the earlier counts, booster by booster; a second grant
        // would add them twice and fail here.
        Assert.Equal(before.Zip(new[] { 1, 5, 10, 10 }, (a, b) => a + b), counts());
        Assert.Single(apis, a => a.Contains("credit", StringComparison.Ordinal));
        Assert.False(form.isShown);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("tap")]
    public void trying_to_pay_with_a_field_empty_marks_it_names_it_and_takes_the_player_to_it(string how)
    {
        // The focus still passes through the e-mail, which stays empty and is the only thing
        // missing.
        fillByKeys("4242424242424242", "email");
        Assert.False(form.btn_confirm!.Interactable);
        Assert.Equal("Still needed: Email", form.text_missing!.Content);
        Assert.Contains("Still needed: Email", textsOnScreen());
        var email = form.if_email!;
        Assert.False(email.noticePanel!.isShown);
        // Typing ended on the e-mail, so the focus and the scroll offset are moved away first.
        // Otherwise the later checks would hold even if the attempt to pay moved nothing.
        form.if_cardnumber!.inputField!.ActivateInputField();
        form.scrollRect!.Offset = Vector2.Zero;
        engine.Step(FRAME);

        // The button is not interactable here, yet a tap on it must give the same guidance as
        // Enter.
        if (how == "enter") key(Key.Enter);
        else tap(form.btn_confirm.GameObject);
        engine.Step(FRAME);

        Assert.True(email.noticePanel.isWrong);
        Assert.Equal(NoticeInputField.MSG_REQUIRED, email.noticePanel.text);
        // Only the outline of the missing field may change; the filled CVC serves as the
        // comparison.
        Assert.NotEqual(PopupKit.PANEL_OUTLINE, email.gameObject!.GetComponent<RoundedPanel>()!.OutlineColor);
        Assert.Equal(PopupKit.PANEL_OUTLINE, form.if_cardcvc!.gameObject!.GetComponent<RoundedPanel>()!.OutlineColor);
        Assert.True(email.inputField!.IsFocused);
        Assert.True(form.scrollRect.Offset.Y > 0);
        Assert.DoesNotContain(apis, a => a.Contains("credit", StringComparison.Ordinal));

        // Lands in the e-mail only because the failed attempt moved the focus there.
        typeKeys("ada@example.com");
        Assert.False(email.noticePanel.isWrong);
        Assert.True(form.btn_confirm.Interactable);
    }

    [Fact]
    public void enter_with_no_field_in_hand_is_left_to_the_button_focus_and_sends_nothing_itself()
    {
        fillByKeys("4242424242424242");
        // Every field is valid, so Enter in a field would pay. Taking the focus out of the field
        // leaves the key to the button chosen below.
        form.if_email!.inputField!.DeactivateInputField();
        engine.Step(FRAME);
        Assert.True(form.btn_confirm!.Interactable);
        engine.Input.Navigator.Focus(form.closeBtn!);
        key(Key.Enter);
        // The focused Close was pressed, as a click on it would: back on the checkout, and no card went out.
        Assert.False(form.isShown);
        Assert.True(panel.isShown);
        Assert.DoesNotContain(apis, a => a.Contains("credit", StringComparison.Ordinal));
    }

    [Fact]
    public void the_fields_below_the_fold_are_named_under_the_form_and_a_tap_there_scrolls_to_them()
    {
        engine.Step(FRAME);
        var pill = form.gob_moreBelow!;
        Assert.True(pill.ActiveSelf);
        Assert.Equal("More below: Email", form.text_moreBelow!.Content);
        Assert.Contains("More below: Email", textsOnScreen());
        tap(pill);
        engine.Step(FRAME);
        // The tap scrolls to the very end of the range, where nothing is left below and the pill
        // has to go.
        Assert.Equal(form.scrollRect!.ScrollRange.Y, form.scrollRect.Offset.Y);
        Assert.False(pill.ActiveSelf);
    }

    /// <summary>
    /// Corners from the centre and half the size: centre (0, 100) with size (200, 40) gives (-100,
    /// 80) and (100, 120).
    /// </summary>
    private static (Vector2 min, Vector2 max) rectOf(GameObject go)
    {
        var c = InGamePopupTestBase.centreOf(go);
        return (c - go.Size / 2, c + go.Size / 2);
    }

    [Fact]
    public void a_declined_cards_toast_stands_clear_of_pay_and_the_fields_and_goes_home_with_the_form()
    {
        // Leaves the form first, so the toast's usual position is read before opening the form
        // moves it.
        pressBack();
        var home = canvas.toast!.GameObject.LocalPosition;
        tap(panel.OnCredit!.GameObject);
        settle();
        Assert.NotEqual(home, canvas.toast.GameObject.LocalPosition);
        fillByKeys("4000000000000002");
        key(Key.Enter);
        deliverNetwork();
        if (!failed.Any()) deliverNetwork();
        engine.Step(FRAME);

        Assert.True(toastShown);
        Assert.StartsWith(DepositInfoUI.TOAST_PAYMENT_FAILED, toastText);
        Assert.True(form.isShown);
        var toast = rectOf(canvas.toast.GameObject);
        foreach (var part in new[] { form.btn_confirm!.GameObject, form.scrollRect!.GameObject })
        {
            var r = rectOf(part);
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so edges that just touch do not count.
            var overlaps = toast.min.X < r.max.X && r.min.X < toast.max.X && toast.min.Y < r.max.Y && r.min.Y < toast.max.Y;
            Assert.False(overlaps, $"the toast {toast} covers {part.Name} {r}");
        }
        // Still inside the window's canvas (1920 high at the least).
        Assert.True(toast.max.Y <= CanvasViewport.DesignHeight / 2, $"toast top {toast.max.Y}");

        form.OnCloseBtn();
        Assert.Equal(home, canvas.toast.GameObject.LocalPosition);
    }
}
