/*
 * Hands the resource system a builder function for each popup, rather than a finished object,
 * keyed by the popup's identifier. Both dialog kinds start from dialogFrame, which makes the root,
 * panel, title, body and an empty button row; the specific builder then adds buttons and stores
 * their labels in the Dialog, so the texts can be set later. registerAll also runs the in-game and
 * shop registrations, and ShopTemplates comes back through register to get the same path prefix.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Registers the popup templates under "Popups/&lt;identifier&gt;".</summary>
public static class PopupTemplates
{
    public static void registerAll()
    {
        register(CanvasGlobal.ID_DIALOG_ONE_BUTTON, buildDialogOneButton);
        // One builder serves two identifiers, so a lambda supplies the name and icons that the
        // one-parameter builder type has no room for.
        register(CanvasGlobal.ID_DIALOG_TWO_BUTTON, p => buildDialogTwoButton(p, CanvasGlobal.ID_DIALOG_TWO_BUTTON, null, null));
        register(CanvasGlobal.ID_DIALOG_CONFIRM_AD_BOOSTER, p => buildDialogTwoButton(p, CanvasGlobal.ID_DIALOG_CONFIRM_AD_BOOSTER, "icons/gift", "icons/play"));
        register(CanvasGlobal.ID_POPUP_LOADING_BLOCKER, buildLoadingBlocker);
        InGamePopupTemplates.registerAll();
        ShopTemplates.registerAll();
    }

    public static void register(string id, Func<GameObject?, GameObject> build) =>
        Resources.RegisterTemplate(ResourceLoader.FOLDER_POPUPS + "/" + id, build);

    private static (GameObject root, Dialog dialog, GameObject panel, GameObject row) dialogFrame(GameObject? parent, string name)
    {
        var (root, dialog) = PopupKit.popupRoot<Dialog>(parent, name);
        var panel = PopupKit.panel(root, 560);
        dialog.panel = panel;
        dialog.textTitle = PopupKit.title(panel, "");
        // The body's offset adds up what stands above it, so it moves along when the padding,
        // title height or gap changes.
        var top = PopupKit.PANEL_PADDING_TOP + PopupKit.TITLE_HEIGHT + PopupKit.TITLE_GAP;
        dialog.textContent = PopupKit.body(panel, "", top, 200);
        var row = PopupKit.buttonRow(panel);
        return (root, dialog, panel, row);
    }

    private static GameObject buildDialogOneButton(GameObject? parent)
    {
        var (root, dialog, _, row) = dialogFrame(parent, CanvasGlobal.ID_DIALOG_ONE_BUTTON);
        // The only button takes the left slot, handler and label alike; textButtonRight is not
        // assigned here.
        PopupKit.pillButton(row, "ButtonLeft", "OK", ButtonStyle.Primary, "icons/check", 0, dialog.onClickButtonLeft, out var label, PopupKit.BUTTON_WIDE);
        dialog.textButtonLeft = label;
        return root;
    }

    private static GameObject buildDialogTwoButton(GameObject? parent, string name, string? badgeIcon, string? rightIcon)
    {
        var (root, dialog, panel, row) = dialogFrame(parent, name);
        // Puts the outer edges of two 330-wide buttons on the content edges: half + 165 equals
        // CONTENT_WIDTH / 2. The gap between them is CONTENT_WIDTH - 660, so a narrower content
        // area would make them overlap.
        const float half = (PopupKit.CONTENT_WIDTH - 2 * 330) / 2 + 165;
        PopupKit.pillButton(row, "ButtonLeft", "", ButtonStyle.Secondary, null, -half, dialog.onClickButtonLeft, out var left, 330);
        PopupKit.pillButton(row, "ButtonRight", "", ButtonStyle.Primary, rightIcon, half, dialog.onClickButtonRight, out var right, 330);
        dialog.textButtonLeft = left;
        dialog.textButtonRight = right;
        if (badgeIcon is not null) PopupKit.badge(panel, badgeIcon);
        return root;
    }

    private static GameObject buildLoadingBlocker(GameObject? parent)
    {
        // The base Popup is enough, as there are no texts or handlers to wire; the panel offers no
        // button to close it.
        var (root, _) = PopupKit.popupRoot<Popup>(parent, CanvasGlobal.ID_POPUP_LOADING_BLOCKER);
        var panel = PopupKit.panel(root, 320, 460);
        var iconGo = new GameObject("Hourglass", panel) { SizeDelta = new Vector2(110, 110), LocalPosition = new Vector3(0, 50, 0) };
        var image = iconGo.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/hourglass");
        image.PreserveAspect = true;
        iconGo.AddComponent<MagicRotation>().rotateVector = new Vector3(0, 0, -180);
        var label = new GameObject("Label", panel) { SizeDelta = new Vector2(400, 70), LocalPosition = new Vector3(0, -80, 0) };
        var text = label.AddComponent<Text>();
        text.Content = "Please wait\u2026";
        text.FontSize = PopupKit.BODY_FONT_SIZE;
        text.Color = PopupKit.INK;
        return root;
    }
}
