using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// For screenshots and window tests only: PAWPATH_OPEN_POPUP=PopupGamePaused (or PopupGameOver,
/// PopupRevive, PopupRating, DepositInfoUI, DepositInfoUIWaiting) opens that popup once the game
/// scene's board has come in. The deposit panel shows the first booster pack's price; the waiting
/// variant puts the panel's waiting overlay over it as a request would, without sending one. StoreSheet
/// buys the Saga Pack from the platform store once it is connected, which puts up the store's purchase sheet.
/// </summary>
internal sealed class PopupHook : Component
{
    public const string EnvironmentVariable = "PAWPATH_OPEN_POPUP";
    // After the board's fade-in, so the popup sits over a finished scene.
    private const float DELAY = 1.2f;

    public const string DEPOSIT_WAITING = nameof(DepositInfoUI) + "Waiting";
    public const string STORE_SHEET = "StoreSheet";
    public const string STORE_SHEET_PRODUCT = "brimlow.p2";
    private const float STORE_WAIT_SECONDS = 10f;

    public static readonly IReadOnlyList<string> Popups = [nameof(PopupGamePaused), nameof(PopupGameOver), nameof(PopupRevive), nameof(PopupRating), nameof(PopupShopIap), nameof(DepositInfoUI), DEPOSIT_WAITING, STORE_SHEET];

    public static string? Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v ? v : null;

    private string popup = "";

    public static void Attach(string popup)
    {
        if (GameController.instance is null) return;
        if (!Popups.Contains(popup))
        {
            Log.Warning($"{EnvironmentVariable}: no popup '{popup}'; one of {string.Join(", ", Popups)}.");
            return;
        }
        var go = new GameObject("PopupHook");
        go.SetActive(false);
        go.AddComponent<PopupHook>().popup = popup;
        go.SetActive(true);
    }

    protected override void Start() => Invoke(open, DELAY);

    // Nothing in the game buys from the store, so the hook does, once the store has connected.
    private System.Collections.IEnumerator buyFromStore()
    {
        for (var waited = 0f; !StoreInAppsIntegration.IsInitialized() && waited < STORE_WAIT_SECONDS; waited += 0.1f)
            yield return new WaitForSecondsRealtime(0.1f);
        if (StoreInAppsIntegration.instance is { } store && StoreInAppsIntegration.IsInitialized()) store.BuyProductID(STORE_SHEET_PRODUCT);
        else Log.Warning($"{EnvironmentVariable}={STORE_SHEET}: the store did not connect within {STORE_WAIT_SECONDS} s.");
    }

    private void open()
    {
        switch (popup)
        {
            case nameof(PopupGamePaused):
                // The way a player gets there: the HUD's gear, which pauses the game as well.
                if (Engine.Scenes.ActiveScene.Find(UiDirectorSetting.SCENE_PATH)?.GetComponent<UiDirectorSetting>() is { } gear) gear.onClick();
                else Log.Warning($"{EnvironmentVariable}: no gear at {UiDirectorSetting.SCENE_PATH}.");
                break;
            case nameof(PopupGameOver):
                GameController.instance?.gameOver();
                break;
            case nameof(PopupRevive):
                CanvasGlobal.showPopupRevive();
                break;
            case nameof(PopupRating):
                CanvasGlobal.showPopupRating();
                break;
            case nameof(PopupShopIap):
                // The way a player gets there: the HUD's shop button.
                var shop = Engine.Scenes.ActiveScene.Find("Canvas/Hud/ScoreRow/ButtonShop")?.GetComponent<UiDirectorShop>();
                if (shop is not null) shop.onClick();
                else CanvasGlobal.showPopupShopIap();
                break;
            case nameof(DepositInfoUI):
            case DEPOSIT_WAITING:
                var pack = BoosterHelper.listBoosterPack[0];
                DepositInfoUI.Show(new NetWork.ChargeMallResponse.Commodity
                {
                    // The pack table holds floats; through decimal, 0.99f is charged as 0.99, not 0.990000009536743.
                    id = IapHelper.chargeIdOf(pack.pid), amount = (double)(decimal)pack.price, productId = pack.pid, posision = 100, extra_items = new() { ["2"] = 0 },
                });
                if (popup == DEPOSIT_WAITING) WaittingUI.Show(NetWorkPayC.PayCenterRequest.WAIT_NAME_PREFIX + DepositInfoUI.WAIT_NAME, null, null);
                break;
            case STORE_SHEET:
                StartRoutine(buyFromStore());
                break;
        }
    }
}
