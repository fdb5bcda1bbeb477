using Pawpath.Engine;

/// <summary>Kind number and picture of one tile kind.</summary>
public class CellSprite
{
    public int id;
    public Sprite? sprite;

    public CellSprite(int id, Sprite? sprite)
    {
        this.id = id;
        this.sprite = sprite;
    }
}

/// <summary>One set of tile pictures.</summary>
public class SkinAsset
{
    public int skinId;
    public Sprite? spriteRocket;
    public List<CellSprite> listCellSprite = new();

    /// <summary>
    /// Kinds no new board draws (too like another kind at small sizes). They keep their numbers and pictures
    /// so a game saved before they were retired still restores.
    /// </summary>
    public List<CellSprite> listRetiredCellSprite = new();

    /// <summary>The kind with this number, retired kinds included (saved games); null when the skin has none.</summary>
    public CellSprite? findKind(int id) =>
        listCellSprite.Find(s => s.id == id) ?? listRetiredCellSprite.Find(s => s.id == id);

    /// <summary>Used when the tiles folder has no order list: the kinds still exist, without pictures.</summary>
    internal static readonly string[] DEFAULT_TILE_NAMES =
    {
        "bear", "beaver", "bee", "bird", "cat", "chick", "cow", "crab", "deer", "dog", "duck",
        "elephant", "fox", "frog", "giraffe", "hedgehog", "hippo", "horse", "koala", "lion",
        "monkey", "mouse", "octopus", "owl", "panda", "penguin", "pig", "rabbit", "raccoon",
        "sheep", "snail", "tiger", "turtle", "whale", "zebra",
    };

    /// <summary>
    /// A skin from the pictures in assets/tiles, in the order of tiles/order.txt; kind numbers count
    /// from 1 in that order. A line "-name.png" is a retired kind: it keeps its number, so the kinds after
    /// it keep theirs, but no new board uses it.
    /// </summary>
    public static SkinAsset fromTilesFolder(int skinId)
    {
        var skin = new SkinAsset { skinId = skinId };
        var root = GameHost.Current?.Resources.AssetRoot;
        var orderFile = root is null ? null : Path.Combine(root, "tiles", "order.txt");
        var hasPictures = orderFile is not null && File.Exists(orderFile);
        var names = hasPictures ? readOrder(orderFile!) : DEFAULT_TILE_NAMES;
        for (var i = 0; i < names.Length; i++)
        {
            var retired = names[i].StartsWith('-');
            var name = names[i].TrimStart('-');
            var sprite = hasPictures ? Resources.LoadSprite("tiles/" + name) : null;
            (retired ? skin.listRetiredCellSprite : skin.listCellSprite).Add(new CellSprite(i + 1, sprite));
        }
        if (root is not null && File.Exists(Path.Combine(root, "tiles", "rocket.png")))
            skin.spriteRocket = Resources.LoadSprite("tiles/rocket");
        return skin;
    }

    private static string[] readOrder(string file)
    {
        var names = new List<string>();
        foreach (var raw in File.ReadAllLines(file))
        {
            var name = raw.Trim();
            // The rocket picture is the rocket kind's, never an ordinary kind.
            if (name.Length == 0 || name.StartsWith('#') || name == "rocket") continue;
            if (name.EndsWith(".png", StringComparison.Ordinal)) name = name[..^4];
            names.Add(name);
        }
        return names.ToArray();
    }
}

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

    internal static void resetForTests() => instance = null;
}

public static class SkinHelper
{
    private const string KEY_SKIN_ID = "skin_id";
    public const int DEFAULT_SKIN_ID = 1;

    public static int skinId { get; private set; } = DEFAULT_SKIN_ID;

    public static void init()
    {
        skinId = PersistentPrefs.GetInt(KEY_SKIN_ID, DEFAULT_SKIN_ID);
    }

    /// <summary>
    /// Plays with another skin without touching the stored choice, so saves name a skin that exists and a
    /// version that knows the stored one still finds it.
    /// </summary>
    internal static void useForThisRun(int id) => skinId = id;

    public static void setSkinId(int id)
    {
        skinId = id;
        PersistentPrefs.SetInt(KEY_SKIN_ID, id);
        PersistentPrefs.Save();
    }

    internal static void resetForTests()
    {
        Preferences.Reset();
        skinId = 1;
    }
}
