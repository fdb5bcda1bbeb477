/*
 * Drives the deposit panel and the waiting overlays on the headless engine: a test shows them
 * through their static Show methods, taps game objects or presses back, then reads back
 * visibility, texts, opened links and logged warnings. Both classes start the checkout in their
 * constructor, so the panel and the overlay instance exist before a test body runs. The panel, the
 * overlays and the game settings are reached through static members, so both classes sit in one
 * xUnit collection, whose tests do not run in parallel. Helpers such as tap and settle come from
 * the shared base class.
 */
using System.Text.RegularExpressions;
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>The deposit panel on the headless engine: what it shows and what its buttons do before any server answers.</summary>
[Collection("Game static state")]
public sealed class DepositPanelTests : CheckoutTestBase
{
    /// <summary>
    /// Only a free port number is asked for and no CapturingPayCenter is created, so the checkout
    /// has a well-formed address while these tests look at what happens without an answer.
    /// </summary>
    public DepositPanelTests() => startCheckout("http://127.0.0.1:" + CapturingPayCenter.freePort());

    /// <summary>
    /// Trailing zeros are dropped, so 2.5 shows as $2.5 and not $2.50. A part of a cent goes up:
    /// 1.2345 shows as $1.24, where rounding to the nearest cent would give $1.23.
    /// </summary>
    [Theory]
    [InlineData(0.99, "$0.99")]
    [InlineData(5.0, "$5")]
    [InlineData(2.5, "$2.5")]
    [InlineData(1.2345, "$1.24")]
    public void the_price_line_shows_the_amount_in_dollars(double amount, string text)
    {
        DepositInfoUI.Show(commodity(amount));
        Assert.True(panel.isShown);
        Assert.Equal(text, panel.text_amount!.Content);
        Assert.Contains(text, textsOnScreen());
    }

    [Fact]
    public void the_panel_is_created_hidden_with_its_parts_found_and_the_channel_buttons_named_after_their_channels()
    {
        Assert.False(panel.isShown);
        Assert.NotNull(panel.text_amount);
        Assert.Equal("paypal", panel.OnPaypal!.GameObject.Name);
        Assert.Equal("credit_card", panel.OnCredit!.GameObject.Name);
        // Comparing the object itself with the one at the full path proves more than the name
        // does: a second object called paypal elsewhere in the tree would pass the name check but
        // fail here.
        Assert.Same(part("No_Main/Info/Channels/paypal"), panel.OnPaypal.GameObject);
        Assert.Same(part("No_Main/OnClose"), panel.closeBtn!.GameObject);
        Assert.Same(part("No_Main/Contact/Button"), panel.contactUsBtn!.GameObject);
        // Above the popups, below nothing but the waiting overlays and the toast.
        var order = canvas.GameObject.Children.Select(c => c.Name).ToList();
        // Order among the canvas children decides what covers what, so the panel's index must lie
        // between those of the popups and the waiting overlay.
        Assert.True(order.IndexOf("Popups") < order.IndexOf(DepositInfoUI.OBJECT_NAME));
        Assert.True(order.IndexOf(DepositInfoUI.OBJECT_NAME) < order.IndexOf(WaittingUI.OBJECT_NAME));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void close_and_the_back_key_hide_the_panel_without_a_callback(string way)
    {
        DepositInfoUI.Show(commodity(0.99));
        settle();
        // Counted while the panel is open, so its own back listener is included. Closing must take
        // away exactly one; a listener left behind would still react to the back key after the
        // panel is gone.
        var listenersBefore = BackPressHandler.listeners.Count;
        if (way == "close") tap(part("No_Main/OnClose"));
        else pressBack();
        Assert.False(panel.isShown);
        Assert.Equal(listenersBefore - 1, BackPressHandler.listeners.Count);
        // Closing is neither a purchase nor a failed one, so whoever waits on the callbacks hears
        // nothing.
        Assert.Empty(succeeded);
        Assert.Empty(failed);
    }

    [Fact]
    public void the_contact_mail_body_starts_with_the_user_id_and_holds_the_line_of_thirty_hyphens()
    {
        FunctionDefine.serverEmail = "care@paws.test";
        DepositInfoUI.Show(commodity(0.99));
        settle();
        tap(part("No_Main/Contact/Button"));

        var link = Assert.Single(openedLinks);
        Assert.StartsWith("mailto:care@paws.test?subject=Contact%20us&body=", link);
        // The link must hold its blanks and line breaks percent-encoded, since a raw one could cut
        // the address short when it is opened.
        Assert.DoesNotContain(' ', link);
        Assert.DoesNotContain('\n', link);
        // The 6 is the length of "&body=", so the slice starts at the first character of the
        // encoded body.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith($"ID:{USER_ID}\nVersion:", body);
        Assert.Matches(new Regex("\nModel:[^\n]+\n[^\n]+\n------------------------------\nPlease tell us how can we help you:\n$"), body);
        // The line breaks on both sides and the ban on 31 hyphens together pin the line to exactly
        // thirty.
        Assert.Contains("\n" + new string('-', 30) + "\n", body);
        Assert.DoesNotContain(new string('-', 31), body);
        Assert.True(panel.isShown);
    }

    [Fact]
    public void without_its_own_address_the_contact_mail_goes_to_the_support_address_of_the_settings()
    {
        // This test does not set serverEmail, so the address loaded from the settings is used. In
        // the link below, %3A is the encoded colon and %0A the line break after the user id.
        Assert.True(AppSettings.loadJson("""{ "supportEmail": "help@paws.test" }"""));
        Assert.True(DepositInfoUI.SendServiceEmail());
        Assert.StartsWith("mailto:help@paws.test?subject=Contact%20us&body=ID%3A23456%0AVersion%3A", Assert.Single(openedLinks));
    }

    [Fact]
    public void the_card_button_swaps_the_panel_for_the_empty_card_form_and_sends_nothing()
    {
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnCredit!.GameObject);
        Assert.False(panel.isShown);
        Assert.True(CreditCardUI.Instance!.isShown);
        // The card form must receive the very commodity the panel was showing, because that is the
        // one to be charged later.
        Assert.Same(good, CreditCardUI.commodity);
        Assert.All(CreditCardUI.Instance.fields, f => Assert.Equal("", f!.Value));
        Assert.Empty(attemptTimes);
    }

    [Fact]
    public void while_the_pay_center_is_not_known_yet_paypal_sends_nothing_and_says_so()
    {
        // Records a failed start in place of a pay center address. The player then gets a general
        // toast, while the reason, "port in use", goes only to the warning checked at the end.
        PayCenterSettings.setFailure("the sandbox pay center did not start: port in use");
        using var log = Log.Capture();
        DepositInfoUI.Show(commodity(0.99));
        settle();
        tap(panel.OnPaypal!.GameObject);
        Assert.Empty(attemptTimes);
        Assert.Equal(DepositInfoUI.TOAST_NO_PAY_CENTER, toastText);
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Message.Contains("port in use", StringComparison.Ordinal));
    }

    [Fact]
    public void the_pause_popups_contact_button_sends_the_same_service_mail()
    {
        var popup = CanvasGlobal.showPopupGamePaused()!;
        settle();
        tap(popup.GameObject.Find("Panel/ButtonsTop/ButtonContact")!);
        var body = Uri.UnescapeDataString(Assert.Single(openedLinks).Split("&body=")[1]);
        Assert.StartsWith($"ID:{USER_ID}\n", body);
        Assert.Contains("\n------------------------------\n", body);
    }
}

/// <summary>The waiting overlays by name.</summary>
[Collection("Game static state")]
public sealed class WaittingUITests : CheckoutTestBase
{
    public WaittingUITests() => startCheckout("http://127.0.0.1:" + CapturingPayCenter.freePort());

    [Fact]
    public void an_overlay_is_made_once_per_name_shows_its_text_only_when_given_one_and_hides_by_name()
    {
        var ui = WaittingUI.Instance!;
        // The template cell stays inactive and does not count as an open overlay, which is why
        // HasOpenedUI is still false.
        Assert.False(ui.cellTemp!.ActiveSelf);
        Assert.False(WaittingUI.HasOpenedUI());

        // Without a host object the cell hangs under the overlay root and takes its name from
        // there, while usedCells is still keyed by the name passed in. Hide needs that same name.
        WaittingUI.Show("PayC_DepositInfoUI", null, null);
        var cell = ui.usedCells["PayC_DepositInfoUI"];
        Assert.Equal("Waitting_" + WaittingUI.OBJECT_NAME, cell.gameObject!.Name);
        Assert.Same(ui.GameObject, cell.gameObject.Parent);
        Assert.True(cell.gameObject.ActiveSelf);
        Assert.False(cell.text_desc!.GameObject.ActiveSelf);
        Assert.True(WaittingUI.HasOpenedUI());

        WaittingUI.Show("PayC_DepositInfoUI", null, "Connecting…");
        // The second Show under the same name reuses the cell and only switches its text on, so
        // repeated calls do not pile up overlays.
        Assert.Single(ui.cells);
        Assert.True(cell.text_desc.GameObject.ActiveSelf);
        Assert.Equal("Connecting…", cell.text_desc.Content);

        var host = new GameObject("CardForm", canvas.GameObject) { SizeDelta = new System.Numerics.Vector2(400, 400) };
        // With a host object, the host's name becomes the key and the cell becomes its child, so
        // it covers that form only.
        WaittingUI.Show(host, "Paying");
        Assert.Equal("Waitting_CardForm", ui.usedCells["CardForm"].gameObject!.Name);
        Assert.Same(host, ui.usedCells["CardForm"].gameObject!.Parent);
        Assert.Equal(2, ui.cells.Count);

        WaittingUI.Hide("PayC_DepositInfoUI");
        Assert.Equal(0, cell.status);
        Assert.False(cell.gameObject.ActiveSelf);
        // The answer covers all names together: CardForm is still open after the first one is
        // hidden. Hiding a name that was never shown does no harm.
        Assert.True(WaittingUI.HasOpenedUI());
        WaittingUI.Hide("CardForm");
        WaittingUI.Hide("never shown");
        Assert.False(WaittingUI.HasOpenedUI());
    }

    [Fact]
    public void an_overlay_holds_every_tap_meant_for_the_panel_beneath_it()
    {
        DepositInfoUI.Show(commodity(0.99));
        settle();
        WaittingUI.Show("PayC_DepositInfoUI", null, null);
        tap(panel.closeBtn!.GameObject);
        Assert.True(panel.isShown);
        WaittingUI.Hide("PayC_DepositInfoUI");
        // The same tap closes the panel once the overlay is hidden, which proves that it was the
        // overlay that held the first one.
        tap(panel.closeBtn.GameObject);
        Assert.False(panel.isShown);
    }
}
