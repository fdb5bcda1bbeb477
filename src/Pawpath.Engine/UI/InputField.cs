/*
 * Holds one line of text with a caret index and an all-or-nothing selection, and edits, measures
 * and draws it. Typed and pasted characters go through InsertTyped and Validate, while editing
 * keys arrive in HandleEditKey; text changes from both end in SetText, which stores the text,
 * drops the star cache, clamps the caret and raises OnValueChanged. Text assigned from code
 * reaches SetText directly and so skips Validate. Focus is held by the input system, and
 * DeactivateInputField gives it up and raises OnEndEdit. Draw adjusts the scroll that
 * CaretFromPoint later uses to turn a press into a caret index.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// One line of editable text. It draws its text (or placeholder) and caret in its rectangle, clipped; put a
/// panel before it on the same object for a background. Focus and keys come from the input system.
/// </summary>
public sealed class InputField : Graphic, IPointerDownHandler
{
    /// <summary>
    /// Leaves out '@', which Validate accepts separately because only one is allowed.
    /// </summary>
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.";

    private string _text = "";
    /// <summary>
    /// Star string cached for DisplayText; SetText must clear it on each change, or its length
    /// would no longer match the text and the caret index.
    /// </summary>
    private string? _masked;
    /// <summary>
    /// Index of the character the caret stands before, from 0 to the text's length; Draw slices the
    /// display text with it, so a larger value would throw.
    /// </summary>
    private int _caret;
    /// <summary>
    /// How far the text is shifted left, in local units; written by Draw and read by
    /// CaretFromPoint.
    /// </summary>
    private float _scroll;
    private double _blinkStart;

    public InputField()
    {
        RaycastTarget = true;
        Color = Color.Black;
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public string Placeholder { get; set; } = "";
    public Color PlaceholderColor { get; set; } = new(0, 0, 0, 0.4f);
    public Color CaretColor { get; set; } = Color.Black;
    public Color SelectionColor { get; set; } = new(0.4f, 0.6f, 1f, 0.4f);
    public float CaretWidth { get; set; } = 3f;
    /// <summary>Caret on-and-off cycles per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public Font? Font { get; set; }
    public float FontSize { get; set; } = 40f;
    /// <summary>Space between the rectangle's sides and the text.</summary>
    public float Padding { get; set; } = 16f;
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    /// <summary>The accepted characters when <see cref="ContentType"/> is Custom.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }
    /// <summary>Runs after the content type's own rule, for every content type.</summary>
    public InputValidator? OnValidateInput { get; set; }
    public bool Interactable { get; set; } = true;

    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised when editing ends: Enter, a press elsewhere, the back key, or code.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => GameObjectOrNull is not null && Engine.Input.FocusedField == this;
    /// <summary>Whole text selected (Ctrl+A): the next edit replaces it.</summary>
    public bool AllSelected { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Out-of-range values are clamped, so a large number simply means the end of the text.
            _caret = System.Math.Clamp(value, 0, _text.Length);
            AllSelected = false;
            ResetBlink();
        }
    }

    /// <summary>What the player sees: the text, or stars for a password.</summary>
    public string DisplayText => ContentType != ContentType.Password ? _text : _masked ??= new string('*', _text.Length);

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes empty, and text over the limit loses its tail. Setting the same text again
    /// raises no event, which also ends the loop when a listener writes back the value it was
    /// given.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _masked = null;
        // Must come before the event, so that listeners find a caret that is valid for the new
        // text.
        _caret = System.Math.Min(_caret, _text.Length);
        if (notify) OnValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        // A field that already has focus keeps its caret and selection.
        if (IsFocused || !IsLive) return;
        Engine.Input.Focus(this);
        _caret = _text.Length;
        AllSelected = false;
        ResetBlink();
    }

    public void DeactivateInputField()
    {
        // Without this check OnEndEdit would also be raised for fields that were not being edited,
        // for example on each OnDisable.
        if (!IsFocused) return;
        Engine.Input.Unfocus(this);
        AllSelected = false;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDisable() => DeactivateInputField();

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || !InputSystem.IsInteractable(GameObject)) return;
        e.Use();
        ActivateInputField();
        // Has to follow ActivateInputField, which puts the caret at the end when the field gains
        // focus.
        _caret = CaretFromPoint(GameObject.WorldToLocal(e.Position));
        AllSelected = false;
    }

    // ---- editing -----------------------------------------------------------------------------

    /// <summary>The character that would be inserted, or '\0' when the field refuses it.</summary>
    public char Validate(string text, int position, char c)
    {
        // Control characters are refused for all content types, before any filter sees them.
        if (c < ' ' || c == '\u007f') return '\0';
        // The result may differ from the typed character: in a decimal field "1,5" becomes "1.5",
        // and a second separator is refused because the text already contains a point.
        c = ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || IsLeadingMinus(text, position, c) ? c : '\0',
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || IsLeadingMinus(text, position, c) ? c
                : (c == '.' || c == ',') && !text.Contains('.') ? '.' : '\0',
            ContentType.Alphanumeric => char.IsLetterOrDigit(c) ? c : '\0',
            ContentType.Name => ValidateName(text, position, c),
            ContentType.Email => char.IsAsciiLetterOrDigit(c) || EmailSymbols.Contains(c) || (c == '@' && !text.Contains('@')) ? c : '\0',
            ContentType.Custom => CharacterFilter is null || CharacterFilter(c) ? c : '\0',
            _ => c,
        };
        // The validator sees the character as already converted, is not asked about refused ones,
        // and has the last word: its answer is not checked against the content type again.
        if (c != '\0' && OnValidateInput is { } v) c = v(text, position, c);
        return c;
    }

    private static bool IsLeadingMinus(string text, int position, char c) =>
        c == '-' && position == 0 && !text.StartsWith('-');

    /// <summary>
    /// Capitalises the first letter of each word as it is typed, so "anna lee" becomes "Anna Lee".
    /// The start of the text counts as following a space, which is why the first letter is raised
    /// too.
    /// </summary>
    private static char ValidateName(string text, int position, char c)
    {
        var prev = position > 0 ? text[position - 1] : ' ';
        var next = position < text.Length ? text[position] : '\0';
        if (char.IsLetter(c)) return prev == ' ' ? char.ToUpperInvariant(c) : c;
        // Looks at both neighbours, since the caret may be in the middle: no leading space and no
        // two spaces in a row.
        if (c == ' ') return position > 0 && prev != ' ' && next != ' ' ? c : '\0';
        if (c is '\'' or '-') return char.IsLetter(prev) ? c : '\0';
        return '\0';
    }

    /// <summary>Inserts at the caret as if typed, one character at a time through the filter and limit.</summary>
    public void InsertTyped(ReadOnlySpan<char> chars)
    {
        // Works on local copies, so a long paste raises OnValueChanged once, with the final text.
        var text = _text;
        var caret = _caret;
        var replaced = false;
        foreach (var ch in chars)
        {
            if (ch is '\n' or '\r') continue;
            // A selection is dropped only at the first accepted character. With "12" selected in
            // an integer field, pasting "a7b8" refuses 'a' against an empty text, lets '7' replace
            // "12", refuses 'b' and adds '8', giving "78" with the caret at 2. If all are refused,
            // text and selection stay.
            var basis = AllSelected && !replaced ? "" : text;
            var at = AllSelected && !replaced ? 0 : caret;
            // Uses the basis rather than the text, so a full field can still be overwritten while
            // selected.
            if (CharacterLimit > 0 && basis.Length >= CharacterLimit) break;
            var c = Validate(basis, at, ch);
            if (c == '\0') continue;
            text = basis.Insert(at, c.ToString());
            caret = at + 1;
            replaced = true;
        }
        if (!replaced) return;
        AllSelected = false;
        // Set before SetText, so listeners see the final caret and a listener that shortens the
        // text gets it clamped.
        _caret = caret;
        ResetBlink();
        SetText(text, true);
    }

    /// <summary>
    /// Restarting the blink keeps the caret visible while keys are pressed. The selection cases
    /// must stay above the single-character ones, which would otherwise remove one character
    /// instead of the whole text.
    /// </summary>
    internal void HandleEditKey(Key key)
    {
        ResetBlink();
        switch (key)
        {
            case Key.Backspace when AllSelected:
            case Key.Delete when AllSelected:
                AllSelected = false;
                _caret = 0;
                SetText("", true);
                break;
            case Key.Backspace when _caret > 0:
                // Stepping back first makes the caret index the character to remove: in "cat" with
                // the caret at 2 it becomes 1, 'a' goes and "ct" remains.
                _caret--;
                SetText(_text.Remove(_caret, 1), true);
                break;
            case Key.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, 1), true);
                break;
            case Key.Left:
                // With everything selected, Left and Right collapse the selection to its start or
                // end instead of moving by one.
                _caret = AllSelected ? 0 : System.Math.Max(0, _caret - 1);
                AllSelected = false;
                break;
            case Key.Right:
                _caret = AllSelected ? _text.Length : System.Math.Min(_text.Length, _caret + 1);
                AllSelected = false;
                break;
            case Key.Home:
                _caret = 0;
                AllSelected = false;
                break;
            case Key.End:
                _caret = _text.Length;
                AllSelected = false;
                break;
            case Key.Enter:
                DeactivateInputField();
                break;
        }
    }

    public void SelectAll()
    {
        if (_text.Length == 0) return;
        AllSelected = true;
        _caret = _text.Length;
    }

    /// <summary>Copies the selection; never a password.</summary>
    public void Copy()
    {
        if (AllSelected && ContentType != ContentType.Password) Engine.Input.ClipboardText = _text;
    }

    public void Cut()
    {
        // A password must not be cut either, as that would put it on the clipboard.
        if (!AllSelected || ContentType == ContentType.Password) return;
        Engine.Input.ClipboardText = _text;
        AllSelected = false;
        _caret = 0;
        SetText("", true);
    }

    public void Paste()
    {
        var clip = Engine.Input.ClipboardText;
        // Going through InsertTyped applies the filter, the limit and the removal of line breaks
        // to pasted text as well.
        if (!string.IsNullOrEmpty(clip)) InsertTyped(clip);
    }

    // ---- drawing -----------------------------------------------------------------------------

    private Font ResolvedFont => Font ?? Engine.Resources.DefaultFont;

    private void ResetBlink()
    {
        // The clock is read only with a game object present, so CaretPosition can be set before
        // the field has one.
        if (GameObjectOrNull is not null) _blinkStart = Engine.Time.RealtimeAsDouble;
    }

    /// <summary>
    /// The caret shows for the first half of each cycle: at a rate of 0.85 a cycle lasts about 1.18
    /// s, of which 0.59 s is visible. A rate of zero or less keeps it on.
    /// </summary>
    private bool CaretVisible()
    {
        if (CaretBlinkRate <= 0) return true;
        var period = 1.0 / CaretBlinkRate;
        return (Engine.Time.RealtimeAsDouble - _blinkStart) % period < period / 2;
    }

    /// <summary>
    /// Compares the press with the width of each leading part of the text and takes the nearest.
    /// With widths 0, 20 and 35 and a press at 28 the distances are 28, 8 and 7, so the caret goes
    /// to 2; a tie keeps the earlier index. Measuring the display text makes this work for stars
    /// too.
    /// </summary>
    private int CaretFromPoint(Vector2 local)
    {
        var display = DisplayText;
        if (display.Length == 0) return 0;
        var renderer = Engine.Backend.Renderer;
        var font = ResolvedFont;
        var x = local.X - (GameObject.LocalRect.X + Padding) + _scroll;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= display.Length; i++)
        {
            var d = MathF.Abs(renderer.MeasureText(font, display.AsSpan(0, i), FontSize).X - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        var rect = GameObject.LocalRect;
        var inner = new RectF(rect.X + Padding, rect.Y, MathF.Max(0, rect.Width - 2 * Padding), rect.Height);
        var font = ResolvedFont;
        var focused = IsFocused;
        var display = DisplayText;
        var caretX = 0f;
        if (display.Length > 0)
        {
            // Measured without regard to focus, because the scroll depends on it. In a field 200
            // wide, a caret at 260 moves the scroll from 0 to 60; moving the caret back to 35 then
            // lowers it to 35.
            caretX = renderer.MeasureText(font, display.AsSpan(0, _caret), FontSize).X;
            // Keep the caret in view when the text is wider than the field.
            if (caretX - _scroll > inner.Width) _scroll = caretX - inner.Width;
            if (caretX < _scroll) _scroll = caretX;
        }
        else _scroll = 0;

        renderer.PushClip(CanvasBounds(rect, context.World));
        // Y grows upwards, so half a font size above the centre is the top of a vertically centred
        // line.
        var top = rect.Center.Y + FontSize / 2;
        var x = inner.X - _scroll;
        if (display.Length == 0)
        {
            if (Placeholder.Length > 0) renderer.DrawText(font, Placeholder, context.World, new Vector2(inner.X, top), FontSize, context.Tint(PlaceholderColor));
        }
        else
        {
            if (AllSelected && focused)
            {
                var width = renderer.MeasureText(font, display, FontSize).X;
                renderer.DrawRect(context.World, new RectF(x, top - FontSize, width, FontSize), context.Tint(SelectionColor));
            }
            renderer.DrawText(font, display, context.World, new Vector2(x, top), FontSize, context.Tint(Color));
        }
        if (focused && CaretVisible())
            renderer.DrawRect(context.World, new RectF(x + caretX - CaretWidth / 2, top - FontSize, CaretWidth, FontSize), context.Tint(CaretColor));
        renderer.PopClip();
    }

    /// <summary>
    /// Takes all four corners, because under rotation Min and Max need not be the extremes: for a
    /// square turned by 45 degrees those two land on the same x or y, and the box would have no
    /// area.
    /// </summary>
    private static RectF CanvasBounds(RectF r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
