/*
 * Checks the rules of the card form's fields: formatting while typing, dropped characters,
 * validation messages, the state of the pay button, the CVC help bubble and scrolling, along with
 * the card helpers for brand, masking and Luhn. The constructor configures the pay center, creates
 * its services and shows the form directly; no test here delivers network traffic. Most tests
 * insert characters one at a time, while some set the text directly to reach a state that typing
 * would not give. A frame is stepped before the button or the scroll position is read.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>The card form's fields, typed into character by character as a player would, on the manual clock.</summary>
[Collection("Game static state")]
public sealed class CreditCardFormTests : CheckoutTestBase
{
    public CreditCardFormTests()
    {
        // The expiry cases below depend on this year: 12/25 is still accepted and 12/24 is too
        // old.
        NoticeInputField.currentYear = () => 2025;
        FunctionDefine.usePayCenter("http://127.0.0.1:9", APP_KEY, APP_SECRET);
        PayCenterServices.create();
        CreditCardUI.Show(commodity(0.99));
        engine.Step(FRAME);
    }

    private CreditCardUI form => CreditCardUI.Instance!;

    private static void type(NoticeInputField field, string keys)
    {
        // Each character is inserted separately, so the formatter runs on every intermediate text.
        // It goes straight into the input field, which needs no focus for this.
        foreach (var c in keys) field.inputField!.InsertTyped(c.ToString());
    }

    /// <summary>
    /// Types a valid value into each field except those named in skip, then steps a frame so that
    /// the count of valid fields and the pay button are up to date.
    /// </summary>
    private void fillValid(params string[] skip)
    {
        var values = new Dictionary<string, (NoticeInputField f, string v)>
        {
            ["number"] = (form.if_cardnumber!, "4242424242424242"),
            ["date"] = (form.if_carddate!, "1230"),
            ["cvc"] = (form.if_cardcvc!, "123"),
            ["first"] = (form.if_firstname!, "Ada"),
            ["last"] = (form.if_lastname!, "Lovelace"),
            ["email"] = (form.if_email!, "ada@example.com"),
        };
        foreach (var (key, (f, v)) in values)
            if (!skip.Contains(key)) type(f, v);
        engine.Step(FRAME);
    }

    [Fact]
    public void a_16_digit_number_typed_digit_by_digit_shows_four_groups_each_followed_by_a_space_and_passes()
    {
        var field = form.if_cardnumber!;
        var shown = new List<string>();
        foreach (var c in "4242424242424242")
        {
            type(field, c.ToString());
            shown.Add(field.Value);
        }
        // Index 3 is the text after the fourth digit: the space comes at once, not with the fifth
        // digit. Index 5, after the sixth, shows the second group begun.
        Assert.Equal("4242 ", shown[3]);
        Assert.Equal("4242 42", shown[5]);
        Assert.Equal("4242 4242 4242 4242 ", field.Value);
        // The caret must follow the added space, or the next digit would be inserted in front of
        // it.
        Assert.Equal(field.Value.Length, field.inputField!.CaretPosition);
        // The spaces are for display only; the plain digits are what gets sent.
        Assert.Equal("4242424242424242", field.ToCardNumber);
        Assert.True(field.CheckCardNumber(true));
        Assert.True(field.noticePanel!.isRight);
    }

    /// <summary>
    /// The first number has the right length but a wrong check digit. The second has a correct
    /// check digit but only 13 digits, so the two rules are tested apart.
    /// </summary>
    [Theory]
    [InlineData("4242424242424243")]   // the last digit one off
    [InlineData("4222222222222")]      // Luhn-valid, 13 digits
    [InlineData("")]
    public void a_number_that_fails_luhn_or_has_fewer_than_14_digits_is_refused_with_its_message(string digits)
    {
        var field = form.if_cardnumber!;
        type(field, digits);
        Assert.False(field.CheckCardNumber(true));
        Assert.True(field.noticePanel!.isWrong);
        Assert.Equal("Please enter the correct credit card number", field.noticePanel.text);
    }

    [Fact]
    public void deleting_never_regroups()
    {
        var field = form.if_cardnumber!;
        type(field, "12345");
        Assert.Equal("1234 5", field.Value);
        // Backspace twice: the text only shrinks.
        field.Value = field.Value[..^1];
        // The first removal takes the 5 and leaves "1234 " with its space, the second takes the
        // space. If shrinking text were regrouped, the space would come straight back and the
        // player could never delete past it.
        field.Value = field.Value[..^1];
        Assert.Equal("1234", field.Value);
    }

    /// <summary>
    /// A digit that cannot continue a month is dropped, so "13" stays "1". A 5 cannot start a
    /// two-digit month and becomes "05/" at once, while a 1 waits, since 10 to 12 are possible. A
    /// slash after the 1 settles it as "01/", but after a lone 0 it is ignored.
    /// </summary>
    [Theory]
    [InlineData("13", "1")]
    [InlineData("09", "09/")]
    [InlineData("5", "05/")]
    [InlineData("1/", "01/")]
    [InlineData("0/", "0")]
    [InlineData("/", "")]
    [InlineData("12", "12/")]
    [InlineData("1225", "12/25")]
    [InlineData("122027", "12/2027")]
    [InlineData("a1b2", "12/")]
    public void the_expiry_is_formatted_while_typing(string keys, string shown)
    {
        type(form.if_carddate!, keys);
        Assert.Equal(shown, form.if_carddate!.Value);
    }

    /// <summary>
    /// With the year pinned to 2025, years from 2025 to 2099 pass. A two-digit year is read as
    /// 20xx, so 12/24 means 2024 and is refused, as is 2100 beyond the upper end.
    /// </summary>
    [Theory]
    [InlineData("12/5", "Please enter 2 or 4 digit year")]
    [InlineData("12/25", null)]
    [InlineData("12/2025", null)]
    [InlineData("01/2099", null)]
    [InlineData("12/2100", "Please enter the correct year")]
    [InlineData("12/24", "Please enter the correct year")]
    [InlineData("12/", "Please enter the correct credit card date")]
    [InlineData("1234", "Please enter the correct credit card date")]
    public void the_expiry_check_in_2025(string text, string? message)
    {
        var field = form.if_carddate!;
        // Set without notification to get past the typing formatter, which would add the slash
        // that "1234" has to lack.
        field.ValueNoNotify = text;
        Assert.Equal(message is null, field.CheckDateLen7(true));
        Assert.Equal(message ?? "", field.noticePanel!.text);
    }

    /// <summary>
    /// A two-digit year gets 20 in front of it, a four-digit year is passed on as it is, and the
    /// month keeps its leading zero.
    /// </summary>
    [Theory]
    [InlineData("12/25", "12", "2025")]
    [InlineData("12/2027", "12", "2027")]
    [InlineData("01/30", "01", "2030")]
    public void the_expiry_is_sent_as_month_and_four_digit_year(string text, string month, string year) =>
        Assert.Equal((month, year), CreditCardUI.splitExpiry(text));

    /// <summary>
    /// Capitals are lowered and a plus sign is dropped while typing, which is why "ada+x" ends up
    /// valid as "adax". A second @ is kept and fails the check, as do a one-letter ending and the
    /// four-letter "info".
    /// </summary>
    [Theory]
    [InlineData("Ada.Lovelace@Example.COM", "ada.lovelace@example.com", true)]
    [InlineData("a_b-c@mail.co.uk", "a_b-c@mail.co.uk", true)]
    [InlineData("ada@example.c", "ada@example.c", false)]
    [InlineData("ada@example.info", "ada@example.info", false)]
    [InlineData("ada+x@example.com", "adax@example.com", true)]
    [InlineData("ada@@example.com", "ada@@example.com", false)]
    public void the_email_is_kept_in_lower_case_and_checked(string keys, string stored, bool valid)
    {
        var field = form.if_email!;
        type(field, keys);
        Assert.Equal(stored, field.Value);
        Assert.Equal(valid, field.CheckEmail(false));
        if (!valid) Assert.Equal("Email format is not correct", field.noticePanel!.text);
    }

    [Theory]
    [InlineData(NIFType.CVC, "12a3!4", "1234")]
    [InlineData(NIFType.EnName, "Jo-ann 2", "Joann")]
    [InlineData(NIFType.CardNumber, "42a 42-", "4242")]
    public void each_mode_drops_the_characters_it_does_not_take(NIFType mode, string keys, string kept)
    {
        var field = mode switch { NIFType.CVC => form.if_cardcvc!, NIFType.EnName => form.if_firstname!, _ => form.if_cardnumber! };
        // Lifts the length limit, so that only the character filter decides what is kept.
        field.inputField!.CharacterLimit = 0;
        type(field, keys);
        // A full group of four digits ends in a space, which is not what this test is about.
        Assert.Equal(kept, field.Value.TrimEnd());
    }

    [Theory]
    [InlineData("number")]
    [InlineData("date")]
    [InlineData("cvc")]
    [InlineData("first")]
    [InlineData("last")]
    [InlineData("email")]
    public void five_valid_fields_and_one_empty_leave_the_pay_button_off(string empty)
    {
        fillValid(empty);
        // The count covers the five valid fields, and the button needs all six.
        Assert.Equal(5, form.checkCount);
        Assert.False(form.btn_confirm!.Interactable);
        // A field not yet filled in must not be flagged while the player is still busy with the
        // others.
        Assert.All(form.fields.Where(f => f!.Value.Length == 0), f => Assert.False(f!.noticePanel!.isShown));
    }

    [Fact]
    public void six_valid_fields_turn_the_pay_button_on_and_a_wrong_one_turns_it_off_with_its_message()
    {
        fillValid();
        Assert.Equal(6, form.checkCount);
        Assert.True(form.btn_confirm!.Interactable);
        // Assigning Value runs the check as typing does, so two digits are enough to take the
        // button away again.
        form.if_cardcvc!.Value = "12";
        engine.Step(FRAME);
        Assert.False(form.btn_confirm.Interactable);
        Assert.Equal("Please enter the correct credit card CVC", form.if_cardcvc.noticePanel!.text);
    }

    [Fact]
    public void closing_the_form_empties_every_field_and_goes_back_to_the_checkout_panel()
    {
        fillValid();
        settle();
        tap(form.closeBtn!.GameObject);
        Assert.False(form.isShown);
        Assert.All(form.fields, f => Assert.Equal("", f!.Value));
        // The constructor opened the form without the checkout panel, so it is the closing that
        // brings the panel up.
        Assert.True(DepositInfoUI.Instance!.isShown);
    }

    [Fact]
    public void the_cvc_help_bubble_grows_stays_two_seconds_and_goes_and_a_tap_beside_it_closes_it_at_once()
    {
        form.ShowFloatCVC();
        var bubble = form.tf_floatCVC!;
        Assert.True(bubble.ActiveSelf && form.gob_ClickCVC!.ActiveSelf);
        // The bubble opens by growing in height from zero, so it is active before it can be seen.
        Assert.Equal(0, bubble.LocalScale.Y);
        engine.Advance(0.35f);
        Assert.Equal(1, bubble.LocalScale.Y, 3);
        // Now 2.45 seconds in, still open; the next 0.3 seconds take it past the stay and the
        // closing animation.
        engine.Advance(2.1f);
        Assert.True(bubble.ActiveSelf);
        engine.Advance(0.3f);
        Assert.False(bubble.ActiveSelf);
        Assert.False(form.gob_ClickCVC.ActiveSelf);

        form.ShowFloatCVC();
        engine.Advance(0.5f);
        // Half a second after opening, long before the bubble would go by itself, so the tap must
        // be what closes it.
        tap(form.gob_ClickCVC);
        engine.Advance(0.25f);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void the_focused_field_scrolls_into_view()
    {
        var email = form.if_email!.inputField!;
        email.ActivateInputField();
        engine.Step(FRAME);
        Assert.True(form.scrollRect!.Offset.Y > 0);
        // The number is the first field, so bringing it into view means scrolling all the way back
        // to the top.
        form.if_cardnumber!.inputField!.ActivateInputField();
        engine.Step(FRAME);
        Assert.Equal(0, form.scrollRect.Offset.Y);
    }

    [Fact]
    public void card_brands_and_the_masked_number()
    {
        // Both 5555 and 2223 belong to Master, so the brand cannot be told from the first digit
        // alone.
        Assert.Equal(new[] { "Visa", "Master", "Master", "Discover", "JCB", "Unionpay", "Maestro", "Gasoline", "" },
            new[] { "4242", "5555", "2223", "6011", "3566", "6200", "5018", "7001", "1234" }.Select(CreditCard.GetBINName));
        // Spaces are removed first; then six digits stay in front and four at the end, which
        // leaves six stars for a 16-digit number.
        Assert.Equal("424242******4242", CreditCard.Encrypt("4242 4242 4242 4242"));
        Assert.All(CreditCard.TestCardNums, n => Assert.True(CreditCard.IsLuhnValid(n), n));
        // A character that is not a digit makes the check fail instead of being skipped.
        Assert.False(CreditCard.IsLuhnValid("4242x"));
    }
}
