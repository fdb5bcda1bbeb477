using System.Text;
using System.Text.RegularExpressions;
using Pawpath.Engine;

/// <summary>
/// A text input with a notice line under it (a wrong or right mark and a message), a character filter by its mode,
/// and the card-number grouping and expiry formatting of the card form.
/// </summary>
public partial class NoticeInputField : BaseCell
{
    public const string MSG_CARD_NUMBER = "Please enter the correct credit card number";
    public const string MSG_DATE = "Please enter the correct credit card date";
    public const string MSG_YEAR_DIGITS = "Please enter 2 or 4 digit year";
    public const string MSG_YEAR = "Please enter the correct year";
    public const string MSG_CVC = "Please enter the correct credit card CVC";
    public const string MSG_FIRST_NAME = "Please enter the correct First Name";
    public const string MSG_LAST_NAME = "Please enter the correct Last Name";
    public const string MSG_EMAIL = "Email format is not correct";
    public const string MSG_REQUIRED = "Please fill in this field";
    public const int MIN_CARD_DIGITS = 14;
    /// <summary>
    /// Inclusive upper bound for the expiry year. It is also the highest year a two-digit entry can
    /// reach, since 99 becomes 2099.
    /// </summary>
    public const int LAST_YEAR = 2099;

    /// <summary>The wrong or right mark and the message under a field.</summary>
    public class NoticePanel : BaseCell
    {
        public Text? text_desc;
        public GameObject? gob_w;
        public GameObject? gob_r;

        public NoticePanel(GameObject node) : base(node)
        {
            text_desc = node.Find("Text")?.GetComponent<Text>();
            gob_w = node.Find("W");
            gob_r = node.Find("R");
        }

        public bool isShown => gameObject?.ActiveSelf ?? false;
        public string text => text_desc?.Content ?? "";
        /// <summary>
        /// A mark counts only while the panel itself is shown, because Clear hides the panel and
        /// leaves the marks as they were.
        /// </summary>
        public bool isWrong => isShown && (gob_w?.ActiveSelf ?? false);
        public bool isRight => isShown && (gob_r?.ActiveSelf ?? false);

        public void Clear() => gameObject?.SetActive(false);

        public void SetR(string text) => set(text, right: true);

        public void SetW(string text) => set(text, right: false);

        /// <summary>
        /// The two marks are always switched together, so exactly one is on after a call when both
        /// nodes exist. Missing child nodes are skipped.
        /// </summary>
        private void set(string content, bool right)
        {
            gameObject?.SetActive(true);
            gob_r?.SetActive(right);
            gob_w?.SetActive(!right);
            if (text_desc is not null) text_desc.Content = content;
        }
    }

    public InputField? inputField;
    public NoticePanel? noticePanel;
    public NIFType Mode;
    /// <summary>
    /// Length of the text after the last formatting pass, including inserted spaces or slash. Both
    /// formatters compare against it to see whether the player added or removed characters.
    /// </summary>
    public int lastLength;
    public bool AlwaysCheckError;
    public bool InputClearNotice;
    public string temp_value = "";

    /// <summary>The current year for the expiry check; a test may fix it.</summary>
    public static Func<int> currentYear = () => DateTime.Now.Year;

    /// <summary>
    /// The base constructor has to bind the node first, because Init looks up the input and the
    /// notice through gameObject. A null or empty title keeps the caption already in the scene.
    /// </summary>
    public NoticeInputField(GameObject node, string? title, NIFType mode) : base(node)
    {
        if (!string.IsNullOrEmpty(title) && node.Find("Title")?.GetComponent<Text>() is { } caption) caption.Content = title;
        Init(mode);
    }

    public void Init(NIFType mode)
    {
        InputClearNotice = true;
        inputField = gameObject?.GetComponent<InputField>();
        if (inputField is not null)
        {
            // Old listeners are dropped first so that a second Init does not make OnValueChanged
            // run twice per edit. This also removes listeners that other code added to the same
            // input.
            inputField.OnValueChanged.RemoveAllListeners();
            inputField.OnValueChanged.AddListener(OnValueChanged);
        }
        // Without a Notice child noticePanel stays null; the checks still return their result but
        // show nothing.
        if (gameObject?.Find("Notice") is { } notice)
        {
            noticePanel = new NoticePanel(notice);
            noticePanel.Clear();
        }
        // Mode must be set before InitMode, which picks the filter from it.
        Mode = mode;
        InitMode();
    }

    public void InitMode()
    {
        if (inputField is null) return;
        inputField.ContentType = ContentType.Custom;
        inputField.CharacterFilter = null;
        inputField.OnValidateInput = Filter(Mode);
        if (Mode == NIFType.ZipCodeUS)
        {
            inputField.ContentType = ContentType.IntegerNumber;
            inputField.CharacterLimit = 5;
        }
    }

    /// <summary>The character filter of a mode: the character to insert, or '\0' to drop it.</summary>
    public static InputValidator? Filter(NIFType mode) => mode switch
    {
        NIFType.Email => static (_, _, c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '@' or '_' or '-' ? char.ToLowerInvariant(c) : '\0',
        NIFType.CardNumber => static (_, _, c) => char.IsAsciiDigit(c) || c == ' ' ? c : '\0',
        NIFType.CreditDate => static (_, _, c) => char.IsAsciiDigit(c) || c == '/' ? c : '\0',
        NIFType.EnName => static (_, _, c) => char.IsAsciiLetter(c) ? c : '\0',
        NIFType.CVC => static (_, _, c) => char.IsAsciiDigit(c) ? c : '\0',
        _ => null,
    };

    public string Value
    {
        get => inputField?.Text ?? "";
        set
        {
            if (inputField is not null) inputField.Text = value;
        }
    }

    public string ValueNoNotify
    {
        get => inputField?.Text ?? "";
        set => inputField?.SetTextWithoutNotify(value);
    }

    public int LimitLength
    {
        get => inputField?.CharacterLimit ?? 0;
        set
        {
            if (inputField is not null) inputField.CharacterLimit = value;
        }
    }

    public bool ReadOnly
    {
        // A field without an input component reads as read-only.
        get => !(inputField?.Interactable ?? false);
        set
        {
            if (inputField is not null) inputField.Interactable = !value;
        }
    }

    public string ToCardNumber => Value.Replace(" ", "", StringComparison.Ordinal);

    private void OnValueChanged(string text)
    {
        // The notice describes the text before this edit, so it is removed before any
        // reformatting. The formatters write back without notifying, which keeps this handler from
        // calling itself.
        if (InputClearNotice) noticePanel?.Clear();
        if (Mode == NIFType.CardNumber) UpdateCardNumber(text);
        else if (Mode == NIFType.CreditDate) UpdateCardDate7Len(text);
    }

    /// <summary>Groups of four digits, each full group followed by a space, only while the text grows.</summary>
    public void UpdateCardNumber(string text)
    {
        if (inputField is null) return;
        // Regrouping only on growth lets the player delete a separator. "1234" becomes "1234 "
        // with lastLength 5; removing the space gives length 4, so the text is left alone. Without
        // this test the space would return at once.
        if (text.Length > 0 && text.Length > lastLength)
        {
            var caret = inputField.CaretPosition;
            var before = text.Length;
            // Groups are rebuilt from the bare digits, so pasted or misplaced spaces do not
            // matter: "12 345678" becomes "1234 5678 ".
            var digits = text.Replace(" ", "", StringComparison.Ordinal);
            var grouped = new StringBuilder(digits.Length + digits.Length / 4);
            for (var i = 0; i < digits.Length; i++)
            {
                grouped.Append(digits[i]);
                if (i % 4 == 3) grouped.Append(' ');
            }
            temp_value = grouped.ToString();
            inputField.SetTextWithoutNotify(temp_value);
            // The caret moves by as many characters as the text gained. Typing the 4 of "1234" has
            // the caret at 4 and the length going from 4 to 5, so it lands at 5, after the new
            // space.
            inputField.CaretPosition = caret + (inputField.Text.Length - before);
        }
        lastLength = inputField.Text.Length;
    }

    /// <summary>Month first: a lone 2 to 9 becomes 0d/, 13 and above lose the new digit, a full month gets its '/'.</summary>
    public void UpdateCardDate7Len(string text)
    {
        if (inputField is null) return;
        var result = text;
        switch (text.Length)
        {
            // "5" can only be a whole month and becomes "05/", while "0" and "1" wait for a second
            // digit. A lone slash is removed.
            case 1:
                if (text == "/") result = "";
                else if (text[0] is >= '2' and <= '9') result = "0" + text + "/";
                break;
            case 2:
                // A slash typed after one digit completes the month, so "1/" becomes "01/". "0/"
                // goes back to "0", as zero is no month.
                if (text[1] == '/')
                    result = text[0] == '0' ? "0" : "0" + text;
                else if (lastLength == 1 && int.TryParse(text, out var month))
                    result = month >= 13 ? text[..1] : text + "/";
                break;
            case 3:
                // Covers a digit typed after the slash was deleted: "123" becomes "12/3".
                if (text[2] != '/') result = text[..2] + "/" + text[2..];
                break;
        }
        if (result != text)
        {
            inputField.SetTextWithoutNotify(result);
            inputField.CaretPosition = result.Length;
        }
        // Stored even when nothing was rewritten, so that the next edit is compared with what the
        // field now holds.
        lastLength = inputField.Text.Length;
    }

    // ---- validators ------------------------------------------------------------------------------

    private bool verdict(bool valid, string message, bool showR)
    {
        // With showR false a valid result leaves the panel untouched, whereas an invalid one shows
        // its message whatever showR is.
        if (valid)
        {
            if (showR) noticePanel?.SetR("");
        }
        else noticePanel?.SetW(message);
        return valid;
    }

    public bool CheckCardNumber(bool showR)
    {
        var digits = ToCardNumber;
        // The length is tested on the digits without grouping spaces, and the Luhn checksum runs
        // only once there are enough of them.
        return verdict(digits.Length >= MIN_CARD_DIGITS && CreditCard.IsLuhnValid(digits), MSG_CARD_NUMBER, showR);
    }

    public bool CheckDateLen7(bool showR)
    {
        var text = Value;
        if (text.Length < 4 || !text.Contains('/')) return verdict(false, MSG_DATE, showR);
        // Five characters fit "05/27" and seven fit "05/2027"; a half-typed "05/202" gets the
        // message about year digits.
        if (text.Length is not (5 or 7)) return verdict(false, MSG_YEAR_DIGITS, showR);
        var yearText = text[(text.IndexOf('/') + 1)..];
        // NumberStyles.None admits digits only, so a sign, a space or a second slash in the year
        // part fails here.
        if (!int.TryParse(yearText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var year))
            return verdict(false, MSG_YEAR, showR);
        // A two-digit year is taken as 20xx, so 27 becomes 2027 before the range test. The current
        // year itself still passes.
        if (year <= 99) year += 2000;
        return verdict(year >= currentYear() && year <= LAST_YEAR, MSG_YEAR, showR);
    }

    /// <summary>
    /// Only the length is tested here; limiting the input to digits is the work of the CVC filter.
    /// </summary>
    public bool CheckCVC(bool showR) => verdict(Value.Length >= 3, MSG_CVC, showR);

    public bool CheckFirstName(bool showR) => verdict(Value.Length > 0, MSG_FIRST_NAME, showR);

    public bool CheckLastName(bool showR) => verdict(Value.Length > 0, MSG_LAST_NAME, showR);

    /// <summary>
    /// Lower-casing comes first because the domain part of the pattern accepts lower-case letters
    /// only.
    /// </summary>
    public bool CheckEmail(bool showR) => verdict(EmailPattern().IsMatch(Value.ToLowerInvariant()), MSG_EMAIL, showR);

    [GeneratedRegex(@"^([0-9A-Za-z\-_\.]+)@([0-9a-z]+\.[a-z]{2,3}(\.[a-z]{2})?)$")]
    private static partial Regex EmailPattern();
}
