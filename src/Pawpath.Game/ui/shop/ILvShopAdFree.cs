using Pawpath.Engine;
using Quillmar;

/// <summary>The shop row selling the removal of interstitial ads; it goes away once they are bought.</summary>
public class ILvShopAdFree : Component, EventListener<PurchaseSuccessEvent>
{
    public const string THANKS_TEXT =
        "Thanks for your purchase!\n\n<size=42><color=#96319F>- All Interstitial Ads are removed\n- Fairy Pack Bonus has been added</color></size> ";

    public Text? textAdFreePackPrice;

    protected override void OnEnable() => EventRegister.StartEventListener<PurchaseSuccessEvent>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<PurchaseSuccessEvent>(this);

    protected override void Start() => initUi();

    public void initUi()
    {
        if (textAdFreePackPrice is not null) IapHelper.setTextLocalizedPrice(IapHelper.PID_AD_FREE, textAdFreePackPrice);
    }

    public void onClickButtonBuyAdFreePack() => IapHelper.buyProduct(IapHelper.PID_AD_FREE, GoodKind.AdFree);

    public void OnEvent(PurchaseSuccessEvent e)
    {
        // The Fairy Pack bonus is granted with the ad removal itself (IapMeta), in the same save.
        if (e.pid != IapHelper.PID_AD_FREE) return;
        VibrationHelper.vibrateHeavy();
        CanvasGlobal.showDialogOneButton(ILvShopBoosterPack.THANKS_TITLE, THANKS_TEXT, ILvShopBoosterPack.THANKS_BUTTON)
            .setOnClosedListener(() => GameObject.SetActive(false));
    }
}
