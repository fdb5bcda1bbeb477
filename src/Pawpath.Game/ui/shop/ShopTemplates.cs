/*
 * Builds the shop popup and its rows in code. registerAll registers only the popup; the two row
 * templates are static fields that buildPopup hands to the PopupShopIap, together with the scroll
 * content as its layout. The popup's initUi later instantiates rows into that layout. Each row
 * builder wires its buy button to the component on the same row and leaves the price empty, to be
 * filled by setData for a booster pack or by the row's own initUi for ad removal.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>The shop popup's template and its two row templates.</summary>
public static class ShopTemplates
{
    public const float PANEL_HEIGHT = 1560;
    public const float PANEL_WIDTH = 920;
    public const float LIST_TOP = 200;
    public const float LIST_BOTTOM = 56;
    public const float ROW_WIDTH = 800;
    public const float ROW_HEIGHT = 230;
    public const float ROW_SPACING = 20;
    /// <summary>
    /// Distance between cell centres: a cell is 104 wide, which leaves a gap of 14.
    /// </summary>
    public const float CELL_STEP = 118;
    public const float BUY_WIDTH = 210;

    public static readonly Template templateItemBooster = new(nameof(ILvShopBoosterPack), buildBoosterRow);
    public static readonly Template templateItemAdFree = new(nameof(ILvShopAdFree), buildAdFreeRow);

    public static void registerAll() => PopupTemplates.register(nameof(PopupShopIap), buildPopup);

    private static GameObject buildPopup(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupShopIap>(parent, nameof(PopupShopIap));
        popup.hideOnTouchOut = true;
        var panel = PopupKit.panel(root, PANEL_HEIGHT, PANEL_WIDTH);
        PopupKit.title(panel, "Shop");
        PopupKit.closeButton(panel, popup.Close);

        // More rows than fit: the list scrolls (drag or wheel) inside the panel.
        // Made outside the inactive popup so the scroll view wakes now and makes its viewport and content.
        var list = new GameObject("List") { SizeDelta = new Vector2(ROW_WIDTH + 40, PANEL_HEIGHT - LIST_TOP - LIST_BOTTOM) };
        var scroll = list.AddComponent<ScrollView>();
        // Parented only after the ScrollView is added; the code below relies on scroll.Content
        // already existing.
        list.SetParent(panel);
        list.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        list.LocalPosition = new Vector3(0, -LIST_TOP, 0);
        var layout = scroll.Content.AddComponent<VerticalLayout>();
        layout.Spacing = ROW_SPACING;
        // The two 20s use up the 40 that the list is wider than ROW_WIDTH, so a row fits exactly
        // between them.
        layout.Padding = new Padding(20, 20, 8, 16);
        // The content has to grow with its rows for the list to scroll. The list is 1560 - 200 -
        // 56 = 1304 high: five rows with their gaps take 1230 and fit, six take 1480 and do not.
        layout.FitContentHeight = true;

        // initUi returns without building anything when layout is null, and skips a row kind whose
        // template is null, so these three fields must be set before the popup starts.
        popup.layout = scroll.Content;
        popup.templateItemBooster = templateItemBooster;
        popup.templateItemAdFree = templateItemAdFree;
        return root;
    }

    private static GameObject card(GameObject? parent, string name)
    {
        var go = new GameObject(name, parent) { SizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT) };
        var p = go.AddComponent<RoundedPanel>();
        p.Color = Color.White;
        p.CornerRadius = 36;
        p.OutlineColor = PopupKit.PANEL_OUTLINE;
        p.OutlineThickness = 4;
        p.ShadowColor = PopupKit.SHADOW.WithAlpha(0.18f);
        p.ShadowOffset = new Vector2(0, -6);
        return go;
    }

    /// <summary>
    /// Position is the centre of the text box, so a caller that wants a left edge adds half the
    /// width to it, as in left + 230 for a box 460 wide.
    /// </summary>
    private static Text label(GameObject parent, string name, string content, Vector2 size, Vector3 position, float fontSize, Color color, bool bold, TextAlign align)
    {
        var go = new GameObject(name, parent) { SizeDelta = size, LocalPosition = position };
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        if (bold) t.Font = PopupKit.boldFont;
        t.Alignment = align;
        // Long names or prices shrink to stay inside the fixed box, down to the minimum size set
        // below.
        t.AutoShrink = true;
        t.MinFontSize = 24;
        return t;
    }

    private static void buyColumn(GameObject row, out Text price, Action onBuy)
    {
        // Keeps 30 free at the card's right edge: 400 - 30 - 105 = 265, so the column covers 160
        // to 370. Row content further left should end before 160.
        var x = ROW_WIDTH / 2 - 30 - BUY_WIDTH / 2;
        price = label(row, "TextPrice", "", new Vector2(BUY_WIDTH, 64), new Vector3(x, 58, 0), 50, PopupKit.ORANGE_DEEP, true, TextAlign.MiddleCenter);
        var buttonHolder = new GameObject("Buy", row) { LocalPosition = new Vector3(x, -38, 0) };
        PopupKit.pillButton(buttonHolder, "ButtonBuy", "Buy", ButtonStyle.Primary, null, 0, onBuy, out _, BUY_WIDTH);
    }

    private static GameObject buildBoosterRow(GameObject? parent)
    {
        var row = card(parent, "ItemBoosterPack");
        var item = row.AddComponent<ILvShopBoosterPack>();
        const float left = -ROW_WIDTH / 2 + 36;
        item.textPackName = label(row, "TextPackName", "", new Vector2(460, 60), new Vector3(left + 230, 68, 0), 46, PopupKit.INK, true, TextAlign.MiddleLeft);
        var cells = new GameObject("Boosters", row);
        // Half a cell past the left margin, so the first cell's edge lines up with the pack name
        // at -364. Four cells end at 94; a fifth would cover 108 to 212 and run into the buy
        // column at 160.
        var x = left + 52;
        foreach (var info in BoosterHelper.listBoosterInfo)
        {
            var cell = new GameObject("Cell" + info.type, cells) { SizeDelta = new Vector2(104, 130), LocalPosition = new Vector3(x, -34, 0) };
            var bg = cell.AddComponent<RoundedPanel>();
            bg.Color = PopupKit.CREAM;
            bg.CornerRadius = 24;
            var icon = new GameObject("Icon", cell) { SizeDelta = new Vector2(64, 64), LocalPosition = new Vector3(0, 22, 0) };
            var image = icon.AddComponent<Image>();
            image.Sprite = Resources.LoadSprite(BoosterMeta.iconPathOf(info.type));
            image.PreserveAspect = true;
            var amount = label(cell, "TextAmount", "", new Vector2(96, 44), new Vector3(0, -38, 0), 38, PopupKit.INK, true, TextAlign.MiddleCenter);
            // setData finds the cell by this type, so a cell that is not added here would never
            // show an amount.
            item.listUiBooster.Add(new UiItemShopBooster { boosterType = info.type, textAmount = amount });
            x += CELL_STEP;
        }
        buyColumn(row, out var price, item.onClickButtonBuy);
        item.textPrice = price;
        return row;
    }

    private static GameObject buildAdFreeRow(GameObject? parent)
    {
        var row = card(parent, "ItemAdFree");
        var item = row.AddComponent<ILvShopAdFree>();
        // Same left margin as in the booster row. The icon covers -364 to -254, and the texts, 330
        // wide and centred at -59, run from -224 to 106, clear of the buy column.
        const float left = -ROW_WIDTH / 2 + 36;
        var icon = new GameObject("Icon", row) { SizeDelta = new Vector2(110, 110), LocalPosition = new Vector3(left + 55, 0, 0) };
        var image = icon.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/sparkles");
        image.PreserveAspect = true;
        label(row, "TextTitle", "No Ads", new Vector2(330, 60), new Vector3(left + 140 + 165, 40, 0), 46, PopupKit.INK, true, TextAlign.MiddleLeft);
        label(row, "TextInfo", "No more interstitial ads\n+ a Fairy Pack", new Vector2(330, 90), new Vector3(left + 140 + 165, -40, 0), 32, PopupKit.INK.WithAlpha(0.8f), false, TextAlign.MiddleLeft);
        buyColumn(row, out var price, item.onClickButtonBuyAdFreePack);
        item.textAdFreePackPrice = price;
        return row;
    }
}
