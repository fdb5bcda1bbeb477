using Pawpath.Engine;

/// <summary>The shop: one row per booster pack and, for a player who still sees ads, the ad-removal row on top.</summary>
public class PopupShopIap : Popup
{
    public Template? templateItemBooster;
    public Template? templateItemAdFree;
    public GameObject? layout;

    protected override void OnEnable()
    {
        base.OnEnable();
        OverlayClockHold.acquire(this);
        Pawpath.Platform.WebView.CheckoutPrewarm.shopOpened(Engine.Dispatcher);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OverlayClockHold.release(this);
        Pawpath.Platform.WebView.CheckoutPrewarm.shopClosed();
    }

    protected override void Start()
    {
        base.Start();
        initUi();
    }

    /// <summary>Builds the rows once per popup object; a popup kept for reuse shows the rows it built first.</summary>
    public void initUi()
    {
        if (layout is null) return;
        if (!IapHelper.isAdFree && templateItemAdFree is not null)
        {
            var row = templateItemAdFree.Instantiate(layout);
            row.SetAsFirstSibling();
        }
        if (templateItemBooster is null) return;
        foreach (var pack in BoosterHelper.listBoosterPack)
            templateItemBooster.Instantiate(layout).GetComponent<ILvShopBoosterPack>()?.setData(pack);
    }
}
