using Pawpath.Engine;

// Stand-in until the shop lands: its identifier shows a titled panel saying what will be there.
public static class PlaceholderPopupTemplates
{
    public const string PLACEHOLDER_MARK = "[placeholder]";

    public static void registerAll()
    {
        PopupTemplates.register(nameof(PopupShopIap), p => build<PopupShopIap>(p, "Shop", "The booster shop is coming soon.", null));
    }

    private static GameObject build<T>(GameObject? parent, string title, string text, Func<T, Action>? ok) where T : Popup, new()
    {
        var (root, popup) = PopupKit.popupRoot<T>(parent, typeof(T).Name);
        // A revive closed by a stray tap would leave the level ended with nothing on screen.
        popup.hideOnTouchOut = ok is null;
        var panel = PopupKit.panel(root, 620);
        PopupKit.title(panel, title);
        var top = PopupKit.PANEL_PADDING_TOP + PopupKit.TITLE_HEIGHT + PopupKit.TITLE_GAP;
        PopupKit.body(panel, $"<color=#F08A3C>{PLACEHOLDER_MARK}</color>\n{text}", top, 620 - top - 220);
        var close = ok?.Invoke(popup) ?? popup.Close;
        PopupKit.closeButton(panel, close);
        PopupKit.pillButton(PopupKit.buttonRow(panel), "ButtonOk", "OK", ButtonStyle.Primary, "icons/check", 0, close, out _, PopupKit.BUTTON_WIDE);
        return root;
    }
}
