/*
 * Checks text entry in InputField: which characters are accepted, caret movement, clipboard,
 * password masking and focus. MakeField creates a field that already has focus, then the tests
 * send typing, keys and clicks through UiRig, which steps the engine so that the field handles
 * them. Focus is shared through the engine's input, so at most one field is edited at a time and
 * activating a second one ends the first.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class InputFieldTests
{
    /// <summary>
    /// The field sits at the canvas centre, so a click at zero hits it. Focus is taken last, after
    /// the content rule and limit are set; a limit of 0 means no limit.
    /// </summary>
    private static InputField MakeField(UiRig rig, ContentType type = ContentType.Standard, int limit = 0)
    {
        var go = new GameObject("Field") { SizeDelta = new Vector2(600, 100) };
        var f = go.AddComponent<InputField>();
        f.ContentType = type;
        f.CharacterLimit = limit;
        f.ActivateInputField();
        return f;
    }

    /// <summary>
    /// Rejected characters are dropped one by one and the rest is kept. A minus counts only in
    /// first place, a second separator or @ is skipped, and Name removes leading and doubled spaces
    /// and capitalises each word but not the letter after an apostrophe.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hi there!", "Hi there!")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(ContentType.IntegerNumber, 0, "12a-3", "123")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-", "-12")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2,3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c!1", "abc1")]
    [InlineData(ContentType.Name, 0, " john  smith's", "John Smith's")]
    [InlineData(ContentType.Email, 0, "a@b@c.d", "a@bc.d")]
    public void typed_text_goes_through_the_content_rule_and_the_limit(ContentType type, int limit, string typed, string expected)
    {
        using var rig = new UiRig();
        var f = MakeField(rig, type, limit);
        rig.Type(typed);
        Assert.Equal(expected, f.Text);
        Assert.Equal(expected.Length, f.CaretPosition);
    }

    [Fact]
    public void custom_filters_and_the_validator_decide_each_character()
    {
        using var rig = new UiRig();
        var f = MakeField(rig, ContentType.Custom);
        // The filter refuses by returning false, the validator by returning '\0'; any other
        // character it returns is inserted in place of the typed one.
        f.CharacterFilter = c => c != '7';
        f.OnValidateInput = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        rig.Type("ab7xc");
        Assert.Equal("ABC", f.Text);
    }

    [Fact]
    public void paste_is_filtered_and_truncated_and_copy_needs_a_selection()
    {
        using var rig = new UiRig();
        var f = MakeField(rig, ContentType.IntegerNumber, limit: 4);
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        // Digits alone survive, 12345, and the limit of 4 cuts that to 1234. The whole paste
        // raises one change event, not one per character.
        rig.Input.ClipboardText = "12ab\n345";
        rig.Ctrl(Key.V);
        Assert.Equal("1234", f.Text);
        Assert.Equal(new[] { "1234" }, changes);

        rig.Input.ClipboardText = "";
        rig.Ctrl(Key.C);
        Assert.Equal("", rig.Input.ClipboardText);
        rig.Ctrl(Key.A);
        rig.Ctrl(Key.C);
        Assert.Equal("1234", rig.Input.ClipboardText);
        // Select-all is still in force, so the typed digit replaces the full text; without a
        // selection the limit of 4 would have blocked it.
        rig.Type("9");
        Assert.Equal("9", f.Text);
    }

    [Fact]
    public void editing_keys_move_the_caret_and_delete_around_it()
    {
        using var rig = new UiRig();
        var f = MakeField(rig);
        rig.Type("abc");
        // The caret goes from 3 to 1, so Backspace removes the a before it; Delete then removes
        // the b after it and leaves the caret at 0.
        rig.Tap(Key.Left);
        rig.Tap(Key.Left);
        rig.Tap(Key.Backspace);
        Assert.Equal(("bc", 0), (f.Text, f.CaretPosition));
        rig.Tap(Key.Delete);
        Assert.Equal(("c", 0), (f.Text, f.CaretPosition));
        rig.Tap(Key.End);
        rig.Type("d");
        rig.Tap(Key.Home);
        rig.Type("x");
        Assert.Equal(("xcd", 1), (f.Text, f.CaretPosition));
        // From 1, three moves to the right reach only 3, because the caret stops at the text's
        // length.
        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        Assert.Equal(3, f.CaretPosition);
        rig.Ctrl(Key.A);
        rig.Tap(Key.Backspace);
        Assert.Equal("", f.Text);
    }

    [Fact]
    public void a_password_is_drawn_masked()
    {
        using var rig = new UiRig();
        // Must be on before the step inside Type, since that is the frame whose drawn texts are
        // checked.
        rig.Backend.Renderer.RecordTexts = true;
        var f = MakeField(rig, ContentType.Password);
        rig.Type("secret");
        Assert.Equal("secret", f.Text);
        Assert.Contains("******", rig.Backend.Renderer.TextsDrawn);
        Assert.DoesNotContain(rig.Backend.Renderer.TextsDrawn, s => s.Contains("secret", StringComparison.Ordinal));
        // Copying a selected password must not reach the clipboard, although the field's Text
        // still returns it in clear.
        rig.Ctrl(Key.A);
        rig.Ctrl(Key.C);
        Assert.Equal("", rig.Input.ClipboardText);
    }

    [Fact]
    public void focus_comes_from_a_press_and_ends_with_enter_a_press_elsewhere_or_the_back_key()
    {
        using var rig = new UiRig();
        var f = MakeField(rig);
        // MakeField leaves the field focused; ending that edit before the listener is added keeps
        // it out of the recorded list.
        f.DeactivateInputField();
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);

        rig.Type("ignored");
        Assert.Equal("", f.Text);
        rig.Click(Vector2.Zero);
        Assert.True(f.IsFocused);
        Assert.Same(f, rig.Engine.Input.FocusedField);
        rig.Type("one");
        rig.Tap(Key.Enter);
        Assert.False(f.IsFocused);

        rig.Click(Vector2.Zero);
        // The field reaches only 50 units above the centre, so this press lands outside it.
        rig.Click(new Vector2(0, 600));
        Assert.False(f.IsFocused);

        rig.Click(Vector2.Zero);
        rig.Tap(Key.Escape);
        Assert.False(f.IsFocused);
        // The field uses up the key press that ends its edit, so the game must not also see it as
        // a back request.
        Assert.False(rig.Engine.Input.BackPressed);
        Assert.Equal(new[] { "one", "one", "one" }, ended);
    }

    [Fact]
    public void focusing_another_field_ends_the_first_ones_edit()
    {
        using var rig = new UiRig();
        var a = MakeField(rig);
        var ended = 0;
        a.OnEndEdit.AddListener(_ => ended++);
        var b = MakeField(rig);
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
        Assert.Equal(1, ended);
    }
}
