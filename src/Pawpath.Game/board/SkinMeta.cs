using Pawpath.Engine;

/// <summary>The skins available in the game scene.</summary>
public class SkinMeta : Component
{
    public static SkinMeta? instance;

    public List<SkinAsset> listSkin = new();

    protected override void Awake()
    {
        instance = this;
    }

    public SkinAsset? getSkin(int skinId)
    {
        foreach (var skin in listSkin)
            if (skin.skinId == skinId) return skin;
        return null;
    }

    /// <summary>
    /// The skin the player chose; a stored "skin_id" that names no skin here (edited by hand, or written by
    /// another version) falls back to the default skin for this run, with a warning, instead of an empty board.
    /// </summary>
    public SkinAsset? getCurrentSkin()
    {
        var skin = getSkin(SkinHelper.skinId);
        if (skin is not null) return skin;
        var fallback = getSkin(SkinHelper.DEFAULT_SKIN_ID);
        if (fallback is null) return null;
        Log.Warning($"Skin {SkinHelper.skinId} is not one of this game's skins; playing with skin {SkinHelper.DEFAULT_SKIN_ID}.");
        SkinHelper.useForThisRun(SkinHelper.DEFAULT_SKIN_ID);
        return fallback;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;
}
