/*
 * Builds the object tree of the checkout panel in code and attaches the DepositInfoUI component to
 * it. create guards against a second live panel and calls build, which lays out the frame and
 * hands the rows to the private builders, top to bottom. The component's _Awake then finds the
 * parts by path, so object names and nesting here must match the PATH constants. Buttons are made
 * with empty handlers and texts with fixed or no content; _Awake and UpdateUI supply the real
 * ones.
 */
using System.Numerics;
using Pawpath.Engine;

public partial class DepositInfoUI
{
    public const string OBJECT_NAME = nameof(DepositInfoUI);
    /// <summary>
    /// A fixed figure, not summed from the rows: a taller GOOD_HEIGHT pushes the amount and
    /// channels down but leaves the panel its size, so this has to be raised by hand.
    /// </summary>
    public const float PANEL_HEIGHT = 1230f;
    /// <summary>
    /// Enters the height of Info and the offsets of the amount and channel rows, so changing it
    /// moves all that sits below the good.
    /// </summary>
    public const float GOOD_HEIGHT = 140f;
    public const float CHANNEL_WIDTH = 640f;
    public const float CHANNEL_GAP = 40f;

    // PayPal's own button colours, so the player finds the channel at a glance.
    public static readonly Color PAYPAL_GOLD = Color.FromBytes(0xFF, 0xC4, 0x39);
    public static readonly Color PAYPAL_GOLD_DEEP = Color.FromBytes(0xD9, 0x9A, 0x1E);
    public static readonly Color PAYPAL_NAVY = Color.FromBytes(0x00, 0x30, 0x87);
    private static readonly Color ROW_FILL = Color.FromBytes(0xF6, 0xE2, 0xC4);

    /// <summary>Makes the panel once, hidden, under <paramref name="parent"/>; later calls return the live one.</summary>
    public static DepositInfoUI create(GameObject? parent)
    {
        // While a panel is alive the parent argument is ignored, and the panel stays where it was
        // first put.
        if (Instance.IsAlive()) return Instance!;
        var root = build(parent);
        // The tree must be complete before the component is added, because _Awake looks its
        // children up by path. The root arrives inactive, is switched on for the attachment and
        // off again after it, so the panel stays hidden until Show.
        root.SetActive(true);
        var ui = root.AddComponent<DepositInfoUI>();
        root.SetActive(false);
        return ui;
    }

    /// <summary>The panel's objects, inactive: a dim layer over the window and the cream panel "No_Main".</summary>
    internal static GameObject build(GameObject? parent)
    {
        var root = PopupKit.dimmedRoot(OBJECT_NAME, parent);
        var group = root.AddComponent<CanvasGroup>();

        var panel = PopupKit.panel(root, PANEL_HEIGHT);
        // First segment of PATH_INFO, PATH_CLOSE and PATH_CONTACT; under another name _Awake finds
        // none of those parts and logs an error.
        panel.Name = "No_Main";

        PopupKit.badge(panel, "icons/shop");
        PopupKit.title(panel, "Checkout").GameObject.LocalPosition = new Vector3(0, -84, 0);
        // The click does nothing until _Awake adds OnCloseBtn as a listener.
        var close = PopupKit.closeButton(panel, static () => { });
        close.GameObject.Name = "OnClose";

        // 700 for the amount and channels, plus the good row and its gap of 10: 850 in all.
        var info = new GameObject("Info", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 700 + GOOD_HEIGHT + 10) };
        info.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        info.LocalPosition = new Vector3(0, -200, 0);
        buildGood(info);
        buildAmount(info);
        buildChannels(info);
        buildContact(panel);
        return root;
    }

    /// <summary>
    /// Both lines stay empty until UpdateUI fills them from the commodity's product id.
    /// </summary>
    private static void buildGood(GameObject info)
    {
        var good = new GameObject("Good", info) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, GOOD_HEIGHT) };
        good.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var name = new GameObject("Name", good) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 66), LocalPosition = new Vector3(0, 34, 0) };
        var nameText = name.AddComponent<Text>();
        nameText.Font = PopupKit.boldFont;
        nameText.FontSize = 54;
        nameText.Color = PopupKit.INK;
        nameText.Alignment = TextAlign.MiddleCenter;
        nameText.AutoShrink = true;
        nameText.MinFontSize = 32;
        // Markup in a pack's name is shown as plain characters.
        nameText.RichText = false;
        var contents = new GameObject("Contents", good) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 56), LocalPosition = new Vector3(0, -34, 0) };
        var contentsText = contents.AddComponent<Text>();
        contentsText.FontSize = 36;
        contentsText.Color = PopupKit.INK.WithAlpha(0.8f);
        contentsText.Alignment = TextAlign.MiddleCenter;
        contentsText.AutoShrink = true;
        contentsText.MinFontSize = 22;
        contentsText.RichText = false;
    }

    private static void buildAmount(GameObject info)
    {
        var amount = new GameObject("Amount", info) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 230) };
        amount.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Skips the good row and a gap of 10: -140 - 10 = -150.
        amount.LocalPosition = new Vector3(0, -GOOD_HEIGHT - 10, 0);
        var fill = amount.AddComponent<RoundedPanel>();
        fill.Color = ROW_FILL;
        fill.CornerRadius = 40;

        var caption = new GameObject("Caption", amount) { SizeDelta = new Vector2(600, 60), LocalPosition = new Vector3(0, 62, 0) };
        var captionText = caption.AddComponent<Text>();
        captionText.Content = "Total to pay";
        captionText.FontSize = 42;
        captionText.Color = PopupKit.INK.WithAlpha(0.75f);
        captionText.Alignment = TextAlign.MiddleCenter;
        captionText.RichText = false;

        var value = new GameObject("Value", amount) { SizeDelta = new Vector2(600, 120), LocalPosition = new Vector3(0, -26, 0) };
        var valueText = value.AddComponent<Text>();
        // Shown only until UpdateUI writes the commodity's price.
        valueText.Content = "$0";
        valueText.Font = PopupKit.boldFont;
        valueText.FontSize = 104;
        valueText.Color = PopupKit.ORANGE_DEEP;
        valueText.Alignment = TextAlign.MiddleCenter;
        valueText.AutoShrink = true;
        valueText.MinFontSize = 48;
        valueText.RichText = false;
    }

    private static void buildChannels(GameObject info)
    {
        var channels = new GameObject("Channels", info) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 2 * PopupKit.BUTTON_HEIGHT + CHANNEL_GAP) };
        channels.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Comes to -440. The amount starts at -150 and is 230 high, ending at -380, which leaves a
        // gap of 60.
        channels.LocalPosition = new Vector3(0, -290 - GOOD_HEIGHT - 10, 0);

        // The name OnPaypal serves one lookup: _Awake then renames the node to its channel key,
        // which the click passes to OnCharge.
        var paypal = PopupKit.pillButton(channels, "OnPaypal", "Pay with PayPal", ButtonStyle.Primary, null, 0, static () => { }, out var paypalLabel, CHANNEL_WIDTH);
        // Half a button plus half the gap from the centre: with a height of 100 the centres lie at
        // 70 and -70, and the facing edges at 20 and -20, exactly CHANNEL_GAP apart.
        paypal.GameObject.LocalPosition = new Vector3(0, (PopupKit.BUTTON_HEIGHT + CHANNEL_GAP) / 2, 0);
        var pill = paypal.GameObject.GetComponent<RoundedPanel>()!;
        pill.Color = PAYPAL_GOLD;
        pill.OutlineColor = PAYPAL_GOLD_DEEP;
        pill.ShadowColor = PAYPAL_GOLD_DEEP.WithAlpha(0.9f);
        paypalLabel.Color = PAYPAL_NAVY;
        paypalLabel.Shadow = null;

        var card = PopupKit.pillButton(channels, "OnCredit", "Credit or Debit Card", ButtonStyle.Secondary, null, 0, static () => { }, out _, CHANNEL_WIDTH);
        card.GameObject.LocalPosition = new Vector3(0, -(PopupKit.BUTTON_HEIGHT + CHANNEL_GAP) / 2, 0);
    }

    /// <summary>
    /// Hangs from the panel's bottom edge, not from Info, so it keeps its place when the rows above
    /// change height.
    /// </summary>
    private static void buildContact(GameObject panel)
    {
        var contact = new GameObject("Contact", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 150) };
        contact.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        contact.LocalPosition = new Vector3(0, 56, 0);

        var note = new GameObject("Note", contact) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 50), LocalPosition = new Vector3(0, 48, 0) };
        var noteText = note.AddComponent<Text>();
        noteText.Content = "A question about a payment?";
        noteText.FontSize = 36;
        noteText.Color = PopupKit.INK.WithAlpha(0.7f);
        noteText.Alignment = TextAlign.MiddleCenter;
        noteText.RichText = false;

        var button = PopupKit.pillButton(contact, "Button", "Contact Us", ButtonStyle.Secondary, "icons/mail", 0, static () => { }, out _, PopupKit.BUTTON_WIDE);
        button.GameObject.LocalPosition = new Vector3(0, -26, 0);
    }
}
