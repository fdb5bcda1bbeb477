using System.Security.Cryptography;
using NetWork;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The pay and server settings, the local user id and the charge callbacks. The server's address and
/// keys come from <see cref="PayCenterSettings"/> (the settings file's, or the in-process sandbox's);
/// the switches and the support address from the settings file. Nothing here writes a secret anywhere.
/// </summary>
public partial class FunctionDefine : InstanceMonoBase<FunctionDefine>
{
    public const string KEY_USER_ID = "Gorvane_UserId";
    public const int USER_ID_MIN = 10000;
    public const int USER_ID_MAX = 49999;

    // The server's address and keys are read when a request is made: the in-process sandbox
    // hands them over from another thread a moment after start-up.
    public static string payCenterUrl => PayCenterSettings.current?.payCenterUrl ?? "";
    public static string payCenterAppKey => PayCenterSettings.current?.payCenterAppKey ?? "";
    public static string payCenterAppSecret => PayCenterSettings.current?.payCenterAppSecret ?? "";
    public static bool isOpenMessageEncrypt;
    public static string messageEncryptKey => PayCenterSettings.current?.messageEncryptKey ?? "";
    public static string authKey => PayCenterSettings.current?.authKey ?? "";
    public static string buildCode = DEFAULT_BUILD_CODE;
    public static bool isPayCenter = true;
    public static string serverEmail = "";

    public static event Action<ChargeMallResponse.Commodity>? chargeSuccessCallBackParams1;
    public static event Action<ChargeMallResponse.Commodity>? chargeFailCallBackParams1;

    public static readonly string[] permissionStr = ["android.permission.READ_PHONE_STATE", "android.permission.ACCESS_NETWORK_STATE"];

    public static int userId;

    /// <summary>The support address: the pay settings' own, else the one the rest of the game mails to.</summary>
    public static string supportEmail => string.IsNullOrEmpty(serverEmail) ? AppSettings.supportEmail : serverEmail;

    protected override void _Awake()
    {
        // The Android permission requests of permissionStr have no desktop counterpart.
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        userId = PlayerPrefs.GetInt(KEY_USER_ID, 0);
        if (userId == 0)
        {
            // Not the game's seedable generator: two installs run with one seed must not share an id,
            // and drawing it must not shift the boards a seed gives.
            userId = RandomNumberGenerator.GetInt32(USER_ID_MIN, USER_ID_MAX + 1);
            PlayerPrefs.SetInt(KEY_USER_ID, userId);
            PlayerPrefs.Save();
        }
    }

    public static void OnChargeSucc(ChargeMallResponse.Commodity commodity) => chargeSuccessCallBackParams1?.Invoke(commodity);

    /// <summary>
    /// The success callback for the pay-center order <paramref name="orderNo"/>, which the handlers may read as
    /// <see cref="paidOrderNo"/> while it runs: one purchase can have several orders (a retried payment), and only
    /// the one confirmed paid is to be granted.
    /// </summary>
    public static void OnChargeSucc(ChargeMallResponse.Commodity commodity, string? orderNo)
    {
        var outer = paidOrderNo;
        paidOrderNo = orderNo;
        try
        {
            OnChargeSucc(commodity);
        }
        finally
        {
            paidOrderNo = outer;
        }
    }

    /// <summary>The order being reported paid, during <see cref="OnChargeSucc(ChargeMallResponse.Commodity, string?)"/>; else null.</summary>
    public static string? paidOrderNo { get; private set; }

    public static void OnChargeFailed(ChargeMallResponse.Commodity commodity, int errorCode, string? errorMsg, bool isCallBack)
    {
        Log.Info($"OnChargeFailed commondity id = {commodity.id}");
        chargeFailCallBackParams1?.Invoke(commodity);
    }

    /// <summary>Makes the settings object once; later calls return the live one.</summary>
    public static FunctionDefine create()
    {
        if (Instance.IsAlive()) return Instance!;
        var go = new GameObject(nameof(FunctionDefine));
        return go.AddComponent<FunctionDefine>();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static new void resetForTests()
    {
        Instance = null;
        resetSettingsForTests();
        chargeSuccessCallBackParams1 = null;
        chargeFailCallBackParams1 = null;
        userId = 0;
    }
}
