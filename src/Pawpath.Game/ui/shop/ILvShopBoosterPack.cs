/*
 * Fills one shop row from a booster pack, starts its purchase and thanks the player when it
 * succeeds. setData must run first, because the stored pack supplies the product id for buying and
 * for recognising the purchase. The result comes back through PurchaseSuccessEvent, heard only
 * while the row is enabled, and not from the buy call.
 */
using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>A shop row selling one booster pack; it thanks the player for that pack while the shop is open.</summary>
public class ILvShopBoosterPack : Component, EventListener<PurchaseSuccessEvent>
{
    public const string THANKS_TITLE = "Thank you!";
    public const string THANKS_TEXT = "Thanks for your purchase.";
    public const string THANKS_BUTTON = "Ok";

    public Text? textPackName;
    public Text? textPrice;
    public List<UiItemShopBooster> listUiBooster = new();
    public BoosterPack? boosterPack;

    protected override void OnEnable() => EventRegister.StartEventListener<PurchaseSuccessEvent>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<PurchaseSuccessEvent>(this);

    public void setData(BoosterPack pack)
    {
        boosterPack = pack;
        if (textPackName is not null) textPackName.Content = pack.name;
        foreach (var amount in pack.listBoosterAmount)
        {
            // Cells are matched by booster type, not position; an amount without a cell is
            // skipped, and a cell whose type the pack lacks keeps its earlier text.
            var cell = listUiBooster.FirstOrDefault(u => u.boosterType == amount.type);
            if (cell?.textAmount is { } t) t.Content = amount.amount.ToString(CultureInfo.InvariantCulture);
        }
        // Shortest general form: 5 gives $5, 0.99 gives $0.99.
        if (textPrice is not null) textPrice.Content = string.Format(CultureInfo.InvariantCulture, "${0}", pack.price);
    }

    public void onClickButtonBuy()
    {
        if (boosterPack is not null) IapHelper.buyProduct(boosterPack.pid, GoodKind.Boosters);
    }

    public void OnEvent(PurchaseSuccessEvent e)
    {
        // Each enabled row hears the same event, so the product id check keeps one purchase from
        // opening a dialog per row.
        if (boosterPack is null || e.pid != boosterPack.pid) return;
        VibrationHelper.vibrateHeavy();
        CanvasGlobal.showDialogOneButton(THANKS_TITLE, thanksText(boosterPack), THANKS_BUTTON);
    }

    /// <summary>The thanks, then what the pack added: "+2 Rocket, +10 Shuffle, …".</summary>
    public static string thanksText(BoosterPack pack) => THANKS_TEXT + "\n\n" + PackText.added(pack);
}
