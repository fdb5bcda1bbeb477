/*
 * Builds the node tree of the checkout view in code: a note for when the page has its own window,
 * a panel for when it is in the system browser, and a development editor. create puts the
 * component on the finished tree, and _Awake then looks the nodes up by name and wires the
 * buttons. The node names are therefore a contract between the two: lookups there tolerate null,
 * so a renamed node gives no error, only a dead button or an unused field. The three panels start
 * inactive, and each showing picks which of them appear.
 */
using System.Numerics;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

public partial class CheckoutWebViewCanvas
{
    public const string OBJECT_NAME = nameof(CheckoutWebViewCanvas);
    public const string TEXT_IN_WINDOW = "Complete the payment in the checkout window.";
    public const string TEXT_IN_BROWSER = "The payment continues in your browser.\nCome back here when you have paid.";
    public const string LABEL_PAID = "I have paid";
    public const string LABEL_CANCEL = "Cancel";

    /// <summary>Makes the view once, hidden, under <paramref name="parent"/>; later calls return the live one.</summary>
    public static CheckoutWebViewCanvas create(GameObject? parent)
    {
        // A destroyed view does not count as live, so the tree is built anew after one; while a
        // live one exists, the parent passed in is ignored.
        if (Instance.IsAlive()) return Instance!;
        var root = build(parent);
        root.SetActive(true);
        // Added only once the tree is complete, because _Awake searches it for the panels, fields
        // and buttons.
        var view = root.AddComponent<CheckoutWebViewCanvas>();
        // isShown reads this active flag, so the new view counts as closed until show activates
        // it.
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Returns the bare tree: with no view component on it yet, its buttons do nothing.
    /// </summary>
    internal static GameObject build(GameObject? parent)
    {
        var root = PopupKit.dimmedRoot(OBJECT_NAME, parent);
        buildWindowNote(root);
        buildBrowserPanel(root);
        buildEditor(root);
        return root;
    }

    /// <summary>While the page is in its own window: a note, the close button and (for developers) the toolbar.</summary>
    private static void buildWindowNote(GameObject root)
    {
        var panel = PopupKit.creamPanel(root, "MobilePlatform", 620);
        panel.SetActive(false);
        PopupKit.badge(panel, "icons/shop");
        PopupKit.title(panel, "Checkout").GameObject.LocalPosition = new Vector3(0, -84, 0);
        PopupKit.body(panel, TEXT_IN_WINDOW, 190, 170);
        // Zero-sized: the two rects exist for _Awake to find, while the page itself is drawn in a
        // separate window.
        new GameObject("WebRect", panel) { SizeDelta = Vector2.Zero };
        new GameObject("DevpWebRect", panel) { SizeDelta = Vector2.Zero };
        var toolbar = new GameObject("Toolbar", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 230) };
        toolbar.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        toolbar.LocalPosition = new Vector3(0, 150, 0);
        var field = inputRow(toolbar, "InputField", "address", 0, 80);
        field.GameObject.LocalPosition = new Vector3(-120, 60, 0);
        // Narrows the full-width field that inputRow made, leaving room on the same line for Go
        // and Back.
        field.GameObject.SizeDelta = new Vector2(480, 80);
        // The empty handler is a placeholder here and on the other buttons; _Awake adds the real
        // one by node path, here Toolbar/Go.
        var go = PopupKit.pillButton(toolbar, "Go", "Go", ButtonStyle.Secondary, null, 0, static () => { }, out _, 110);
        go.GameObject.LocalPosition = new Vector3(200, 60, 0);
        var back = PopupKit.pillButton(toolbar, "Back", "Back", ButtonStyle.Secondary, null, 0, static () => { }, out _, 130);
        back.GameObject.LocalPosition = new Vector3(320, 60, 0);
        var descView = new GameObject("DescScrollView", toolbar) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 50), LocalPosition = new Vector3(0, -10, 0) };
        var viewport = new GameObject("Viewport", descView) { SizeDelta = descView.SizeDelta };
        var content = new GameObject("Content", viewport) { SizeDelta = descView.SizeDelta };
        var descText = content.AddComponent<Text>();
        descText.FontSize = 24;
        descText.Color = PopupKit.INK.WithAlpha(0.7f);
        // The line shows page addresses, which come from outside, so markup in them must appear as
        // plain text.
        descText.RichText = false;
        // Stays outside the developer switch below, since players need it too: it runs
        // OnClose(true), which also confirms the order if nothing has been sent yet.
        var close = PopupKit.pillButton(toolbar, "Close", "Close", ButtonStyle.Primary, null, 0, static () => { }, out _, PopupKit.BUTTON_WIDE);
        close.GameObject.LocalPosition = new Vector3(0, -120, 0);
        // Address field, Go, Back and the event line are development tools.
        var developer = CheckoutWebViewPlatform.developerPanel;
        field.GameObject.SetActive(developer);
        go.GameObject.SetActive(developer);
        back.GameObject.SetActive(developer);
        descView.SetActive(developer);
    }

    /// <summary>
    /// Shown when no web view could be made. Paid confirms with pay_status 1, while Cancel goes
    /// through OnClose, which passes 0.
    /// </summary>
    private static void buildBrowserPanel(GameObject root)
    {
        var panel = PopupKit.creamPanel(root, "BrowserPanel", 640);
        panel.SetActive(false);
        PopupKit.badge(panel, "icons/shop");
        PopupKit.title(panel, "Checkout").GameObject.LocalPosition = new Vector3(0, -84, 0);
        PopupKit.body(panel, TEXT_IN_BROWSER, 190, 220);
        // _Awake looks for Buttons/Paid and Buttons/Cancel, so the row made here has to carry the
        // name Buttons.
        var row = PopupKit.buttonRow(panel);
        PopupKit.pillButton(row, "Paid", LABEL_PAID, ButtonStyle.Primary, null, 180, static () => { }, out _, PopupKit.BUTTON_WIDE);
        PopupKit.pillButton(row, "Cancel", LABEL_CANCEL, ButtonStyle.Secondary, null, -200, static () => { }, out _, PopupKit.BUTTON_WIDTH);
    }

    /// <summary>The development panel: order id, end address, URL parameters and scripts, Commit, Copy and Close.</summary>
    private static void buildEditor(GameObject root)
    {
        var editor = new GameObject("Editor", root) { SizeDelta = new Vector2(PopupKit.PANEL_WIDTH, 560) };
        editor.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        editor.LocalPosition = new Vector3(0, 300, 0);
        var look = editor.AddComponent<RoundedPanel>();
        look.Color = Color.FromBytes(0x2B, 0x2F, 0x36);
        look.CornerRadius = 24;
        look.RaycastTarget = true;
        // Only showInBrowser turns it on, and only when developerPanel is set.
        editor.SetActive(false);
        float y = 210;
        // Each name serves as node name, which _Awake searches for, and as placeholder. The rows
        // land at y = 210, 120, 30 and -60; at 72 high and 90 apart they leave gaps of 18, with
        // the buttons below at -200.
        foreach (var name in new[] { "order_id", "end_url", "url_params", "js" })
        {
            var f = inputRow(editor, name, name, 0, 72);
            f.GameObject.LocalPosition = new Vector3(0, y, 0);
            y -= 90;
        }
        var row = new GameObject("Row", editor) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, PopupKit.BUTTON_HEIGHT), LocalPosition = new Vector3(0, -200, 0) };
        _ = row;
        // Runs OnCommit, which confirms with pay_status 1 and then closes; the confirmation inside
        // OnClose is dropped because buyStatus has already moved on.
        var commit = PopupKit.pillButton(editor, "Commit", "Commit", ButtonStyle.Primary, null, -250, static () => { }, out _, 220);
        commit.GameObject.LocalPosition = new Vector3(-250, -200, 0);
        var copy = PopupKit.pillButton(editor, "Copy", "Copy", ButtonStyle.Secondary, null, 0, static () => { }, out _, 220);
        copy.GameObject.LocalPosition = new Vector3(0, -200, 0);
        var close = PopupKit.pillButton(editor, "Close", "Close", ButtonStyle.Secondary, null, 250, static () => { }, out _, 220);
        close.GameObject.LocalPosition = new Vector3(250, -200, 0);
    }

    /// <summary>
    /// Background and InputField share one node, so moving, resizing or hiding the returned field's
    /// GameObject takes both along.
    /// </summary>
    private static InputField inputRow(GameObject parent, string name, string placeholder, float y, float height)
    {
        var go = new GameObject(name, parent) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, height), LocalPosition = new Vector3(0, y, 0) };
        var back = go.AddComponent<RoundedPanel>();
        back.Color = Color.White;
        back.CornerRadius = 14;
        back.OutlineColor = PopupKit.PANEL_OUTLINE;
        back.OutlineThickness = 3;
        var field = go.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.FontSize = 30;
        field.Color = PopupKit.INK;
        return field;
    }
}
