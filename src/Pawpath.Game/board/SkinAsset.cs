using Pawpath.Engine;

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
