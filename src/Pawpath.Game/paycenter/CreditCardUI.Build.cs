using System.Numerics;
using Pawpath.Engine;

public partial class CreditCardUI
{
    public const string OBJECT_NAME = nameof(CreditCardUI);
    public const float PANEL_HEIGHT = 1560f;
    public const float VIEWPORT_HEIGHT = 1040f;
    public const float FIELD_HEIGHT = 100f;
    public const float FIELD_CAPTION = 56f;
    public const float FIELD_NOTICE = 52f;
    /// <summary>
    /// Distance from one field's caption to the next: 56 + 100 + 52 + 18 = 226, where 18 is the gap
    /// between fields. The scrolling in keepFocusedFieldVisible uses the same caption and notice
    /// heights, so they must keep describing what field builds.
    /// </summary>
    public const float FIELD_STEP = FIELD_CAPTION + FIELD_HEIGHT + FIELD_NOTICE + 18f;
    public const string TEXT_CVC_HELP = "The CVC is the 3-digit code on the back of your card, next to the signature.";

    private static readonly Color FIELD_FILL = Color.White;
    private static readonly Color WRONG = Color.FromBytes(0xC6, 0x28, 0x28);
    private static readonly Color RIGHT = Color.FromBytes(0x2E, 0x8B, 0x57);

    /// <summary>Character limits of the six inputs (digits and spaces of a 19-digit number; MM/YYYY; four-digit CVC).</summary>
    public static readonly (string node, string placeholder, int limit)[] FieldNodes =
    [
        ("InputField_Number", "1234 5678 9012 3456", 23),
        ("InputField_Date", "MM/YY", 7),
        ("InputField_CVC", "123", 4),
        ("InputField_First", "First name", 40),
        ("InputField_Last", "Last name", 40),
        ("InputField_Email", "name@example.com", 80),
    ];

    /// <summary>Makes the form once, hidden, under <paramref name="parent"/>; later calls return the live one.</summary>
    public static CreditCardUI create(GameObject? parent)
    {
        if (Instance.IsAlive()) return Instance!;
        var root = build(parent);
        // The tree is complete before the component is added, because _Awake looks its nodes up by
        // name and would otherwise find nothing.
        var ui = root.AddComponent<CreditCardUI>();
        root.SetActive(false);
        return ui;
    }

    // Built active: the scroll view makes its viewport and content when it wakes.
    internal static GameObject build(GameObject? parent)
    {
        var root = PopupKit.dimmedRoot(OBJECT_NAME, parent, active: true);
        var group = root.AddComponent<CanvasGroup>();

        var panel = PopupKit.panel(root, PANEL_HEIGHT);
        panel.Name = "No_Main";

        PopupKit.badge(panel, "icons/shop");
        PopupKit.title(panel, "Card Payment").GameObject.LocalPosition = new Vector3(0, -84, 0);
        var close = PopupKit.closeButton(panel, static () => { });
        close.GameObject.Name = "_OnClose_";

        var scroll = new GameObject("ScrollView", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, VIEWPORT_HEIGHT) };
        scroll.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        scroll.LocalPosition = new Vector3(0, -190, 0);
        var view = scroll.AddComponent<ScrollView>();
        view.Content.SizeDelta = new Vector2(0, FieldNodes.Length * FIELD_STEP + 20);
        for (var i = 0; i < FieldNodes.Length; i++)
        {
            var (node, placeholder, limit) = FieldNodes[i];
            field(view.Content, node, placeholder, limit, i * FIELD_STEP + FIELD_CAPTION);
        }
        var cvcTitle = view.Content.Find("InputField_CVC/Title")!;
        var help = PopupKit.pillButton(cvcTitle, "HelpBtn", "?", ButtonStyle.Secondary, null, 0, static () => { }, out _, 64);
        help.GameObject.SizeDelta = new Vector2(64, 52);
        help.GameObject.GetComponent<RoundedPanel>()!.CornerRadius = 26;
        help.GameObject.LocalPosition = new Vector3(-PopupKit.CONTENT_WIDTH / 2 + 150, 0, 0);

        var pay = PopupKit.pillButton(panel, "OnConfirm", "Pay", ButtonStyle.Primary, null, 0, static () => { }, out _, PopupKit.BUTTON_WIDE);
        pay.GameObject.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        pay.GameObject.LocalPosition = new Vector3(0, 140, 0);
        var off = new GameObject("Off", pay.GameObject);
        off.Stretch();
        var offHit = off.AddComponent<Image>();
        offHit.Color = Color.Clear;
        offHit.RaycastTarget = true;
        buildMoreBelow(panel);
        var missing = new GameObject("Missing", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 44) };
        missing.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        missing.LocalPosition = new Vector3(0, 226, 0);
        var missingText = missing.AddComponent<Text>();
        missingText.FontSize = 32;
        missingText.Color = WRONG;
        missingText.Alignment = TextAlign.MiddleCenter;
        missingText.AutoShrink = true;
        missingText.MinFontSize = 22;
        missingText.RichText = false;
        var note = new GameObject("Secure", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 44) };
        note.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        note.LocalPosition = new Vector3(0, 54, 0);
        var noteText = note.AddComponent<Text>();
        noteText.Content = "Your card details go only to the payment server.";
        noteText.FontSize = 30;
        noteText.Color = PopupKit.INK.WithAlpha(0.6f);
        noteText.Alignment = TextAlign.MiddleCenter;
        noteText.RichText = false;

        buildCvcBubble(root);
        return root;
    }

    /// <summary>A pill just under the fields naming those still out of view below; a tap scrolls down to them.</summary>
    private static void buildMoreBelow(GameObject panel)
    {
        var pill = new GameObject("MoreBelow", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 140, 58) };
        pill.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        pill.LocalPosition = new Vector3(0, -190 - VIEWPORT_HEIGHT - 34, 0);
        var look = pill.AddComponent<RoundedPanel>();
        look.Color = PopupKit.TEAL;
        look.CornerRadius = 29;
        look.RaycastTarget = true;
        pill.AddComponent<Button>();
        // A chevron pointing down: two short bars meeting under the text's start.
        foreach (var (x, angle) in new[] { (-9f, -45f), (9f, 45f) })
        {
            var bar = new GameObject("Chevron", pill) { SizeDelta = new Vector2(26, 7), LocalPosition = new Vector3(-(PopupKit.CONTENT_WIDTH - 140) / 2 + 40 + x, -2, 0), LocalRotation = angle };
            var p = bar.AddComponent<RoundedPanel>();
            p.Color = Color.White;
            p.CornerRadius = 3;
        }
        var label = new GameObject("Text", pill) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 240, 50), LocalPosition = new Vector3(20, 0, 0) };
        var text = label.AddComponent<Text>();
        text.Font = PopupKit.boldFont;
        text.FontSize = 32;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        text.AutoShrink = true;
        text.MinFontSize = 22;
        text.RichText = false;
        pill.SetActive(false);
    }

    /// <summary>
    /// Makes one input with its caption above and its notice line below, both as children so that
    /// they move with it. top is the distance from the content's upper edge to the input box. For
    /// top 282 the caption fills 226 to 282, the box 282 to 382 and the notice 382 to 434.
    /// </summary>
    private static void field(GameObject content, string name, string placeholder, int limit, float top)
    {
        var go = new GameObject(name, content) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 20, FIELD_HEIGHT) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        go.LocalPosition = new Vector3(0, -top, 0);
        var back = go.AddComponent<RoundedPanel>();
        back.Color = FIELD_FILL;
        back.CornerRadius = 22;
        back.OutlineColor = PopupKit.PANEL_OUTLINE;
        back.OutlineThickness = 4;
        var input = go.AddComponent<InputField>();
        input.Placeholder = placeholder;
        input.FontSize = 46;
        input.Padding = 28;
        input.Color = PopupKit.INK;
        input.CaretColor = PopupKit.ORANGE_DEEP;
        input.CharacterLimit = limit;

        var title = new GameObject("Title", go) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 20, FIELD_CAPTION) };
        // Offset between centres: 50 + 28 = 78 puts the caption's lower edge exactly on the box's
        // upper edge. The notice mirrors this below with -50 - 26 = -76.
        title.LocalPosition = new Vector3(0, FIELD_HEIGHT / 2 + FIELD_CAPTION / 2, 0);
        var caption = title.AddComponent<Text>();
        caption.Font = PopupKit.boldFont;
        caption.FontSize = 36;
        caption.Color = PopupKit.INK.WithAlpha(0.85f);
        caption.Alignment = TextAlign.MiddleLeft;
        caption.RichText = false;

        var notice = new GameObject("Notice", go) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 20, FIELD_NOTICE) };
        notice.LocalPosition = new Vector3(0, -FIELD_HEIGHT / 2 - FIELD_NOTICE / 2, 0);
        mark(notice, "W", WRONG, null);
        mark(notice, "R", RIGHT, "icons/check");
        var message = new GameObject("Text", notice) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 80, FIELD_NOTICE), LocalPosition = new Vector3(30, 0, 0) };
        var text = message.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = WRONG;
        text.Alignment = TextAlign.MiddleLeft;
        // A long message shrinks from size 30 down to 20 to fit the single line.
        text.AutoShrink = true;
        text.MinFontSize = 20;
        text.RichText = false;
    }

    /// <summary>
    /// Puts a 36-unit mark at the left end of the notice line. With an icon that loads, the mark is
    /// that sprite and color is not used; with no icon, or one that fails to load, it is a disc in
    /// the given color with an exclamation mark.
    /// </summary>
    private static void mark(GameObject notice, string name, Color color, string? icon)
    {
        var go = new GameObject(name, notice) { SizeDelta = new Vector2(36, 36), LocalPosition = new Vector3(-(PopupKit.CONTENT_WIDTH - 20) / 2 + 18, 0, 0) };
        if (icon is not null && Resources.LoadSprite(icon) is { } sprite)
        {
            var image = go.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            return;
        }
        var disc = go.AddComponent<RoundedPanel>();
        disc.Color = color;
        disc.CornerRadius = 18;
        var glyph = new GameObject("Glyph", go) { SizeDelta = new Vector2(36, 36) };
        var t = glyph.AddComponent<Text>();
        t.Content = "!";
        t.Font = PopupKit.boldFont;
        t.FontSize = 28;
        t.Color = Color.White;
        t.Alignment = TextAlign.MiddleCenter;
        t.RichText = false;
    }

    /// <summary>
    /// Makes a root-sized click catcher and the help bubble. Both are built active and switched off
    /// by _Awake; ShowFloatCVC turns them on together.
    /// </summary>
    private static void buildCvcBubble(GameObject root)
    {
        var catcher = new GameObject("ClickCVC", root);
        catcher.Stretch();
        var hit = catcher.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The image is invisible but still takes clicks, so a tap anywhere on it reaches the
        // button, where _Awake attaches HideFloatCVC.
        hit.RaycastTarget = true;
        catcher.AddComponent<Button>();

        var bubble = new GameObject("FloatCVC", root) { SizeDelta = new Vector2(640, 200), LocalPosition = new Vector3(0, 120, 0) };
        var look = bubble.AddComponent<RoundedPanel>();
        look.Color = PopupKit.INK;
        look.CornerRadius = 30;
        look.ShadowColor = PopupKit.SHADOW;
        look.ShadowOffset = new Vector2(0, -8);
        var label = new GameObject("Text", bubble) { SizeDelta = new Vector2(580, 170) };
        var text = label.AddComponent<Text>();
        text.Content = TEXT_CVC_HELP;
        text.FontSize = 36;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        text.WordWrap = true;
        text.RichText = false;
    }
}
