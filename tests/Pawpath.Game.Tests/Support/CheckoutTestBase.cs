using NetWork;
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>
/// The checkout's app-wide objects on the headless engine, pointed at a pay center on 127.0.0.1. The
/// manual clock only moves when a test steps it; waits for the network block on the answer's arrival.
/// </summary>
public abstract class CheckoutTestBase : PopupTestBase
{
    public const string APP_KEY = "pawpath-test-key";
    // A canary: tests search logs, files and the wire for it.
    public const string APP_SECRET = "canary-secret-7f3c9a2e51";
    public const int USER_ID = 23456;

    protected readonly List<string> openedLinks = new();
    protected readonly List<ChargeMallResponse.Commodity> succeeded = new();
    protected readonly List<ChargeMallResponse.Commodity> failed = new();
    protected readonly List<double> attemptTimes = new();

    protected CheckoutTestBase()
    {
        UrlOpener.Override = url =>
        {
            openedLinks.Add(url);
            return true;
        };
    }

    /// <summary>Makes the checkout objects with the given pay center; the manager takes its address on its first frame.</summary>
    protected void startCheckout(string baseUrl, string appKey = APP_KEY, string appSecret = APP_SECRET)
    {
        Assert.True(FunctionDefine.usePayCenter(baseUrl, appKey, appSecret));
        PlayerPrefs.SetInt(FunctionDefine.KEY_USER_ID, USER_ID);
        PayCenterServices.create();
        FunctionDefine.chargeSuccessCallBackParams1 += succeeded.Add;
        FunctionDefine.chargeFailCallBackParams1 += failed.Add;
        PayCenterHttpManager.AttemptStarted += _ => attemptTimes.Add(engine.Time.RealtimeAsDouble);
        engine.Step(FRAME);
        Assert.Equal(baseUrl + "/api/v1", PayCenterHttpManager.APIURL);
    }

    protected static ChargeMallResponse.Commodity commodity(double amount, string productId = "brimlow.p1") => new()
    {
        id = IapHelper.chargeIdOf(productId),
        amount = amount,
        extra_items = new Dictionary<string, double> { ["2"] = 0 },
        posision = 100,
        productId = productId,
    };

    protected DepositInfoUI panel => DepositInfoUI.Instance!;

    protected GameObject part(string path) => panel.GameObject.Find(path) ?? throw new InvalidOperationException(path);

    protected bool waitingShown => WaittingUI.HasOpenedUI();

    /// <summary>
    /// Blocks until an HTTP answer (or failure) has been handed to the main thread, then runs it in one
    /// frame. Only the network is waited for; the manual clock moves by that one frame.
    /// </summary>
    protected void deliverNetwork()
    {
        if (!SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(15)))
            throw new TimeoutException("no HTTP completion reached the main thread");
        engine.Step(FRAME);
    }

    protected string toastText => canvas.toast!.textMessage!.Content;

    protected bool toastShown => canvas.toast!.GameObject.ActiveSelf;
}
