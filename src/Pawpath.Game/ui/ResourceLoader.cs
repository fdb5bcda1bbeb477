using Pawpath.Engine;

/// <summary>Resource paths of popups and preview pictures: a folder and an identifier.</summary>
public static class ResourceLoader
{
    public const string FOLDER_POPUPS = "Popups";
    public const string FOLDER_COIN_PACK_PREVIEW = "CoinPackPreview";
    public const string FOLDER_COUPON_PACK_PREVIEW = "CouponPackPreview";
    public const string FOLDER_SKIN_PREVIEW = "SkinPreview";

    /// <summary>"Popups/" + the identifier, or the popup class's name when no identifier is given.</summary>
    public static string getPathPopup<T>(string? customId) where T : Popup =>
        FOLDER_POPUPS + "/" + popupId<T>(customId);

    public static string popupId<T>(string? customId) where T : Popup =>
        string.IsNullOrEmpty(customId) ? typeof(T).Name : customId;

    public static Template? load(string path) => Resources.GetTemplate(path);

    public static Sprite? getSpriteMoneyPack(int id) => Resources.LoadSprite(FOLDER_COIN_PACK_PREVIEW + "/" + id);

    public static Sprite? getSpriteCouponPack(int id) => Resources.LoadSprite(FOLDER_COUPON_PACK_PREVIEW + "/" + id);

    public static Sprite? getSpriteDiceSkin(int skinId) => Resources.LoadSprite(FOLDER_SKIN_PREVIEW + "/" + skinId);
}
