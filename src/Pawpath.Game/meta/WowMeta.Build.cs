using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class WowMeta
{
    /// <summary>The praise tiers, mildest first: two words each, a fill colour and a sound.</summary>
    public static readonly (string[] words, Color fill, string sound)[] PRAISE_TIERS =
    {
        (new[] { "Good!", "Nice!" }, Color.FromBytes(150, 235, 90), "sounds/praise_1"),
        (new[] { "Great!", "Super!" }, Color.FromBytes(80, 205, 255), "sounds/praise_2"),
        (new[] { "Amazing!", "Awesome!" }, Color.FromBytes(255, 206, 48), "sounds/praise_3"),
        (new[] { "Incredible!", "Unstoppable!" }, Color.FromBytes(255, 110, 190), "sounds/praise_3"),
    };

    public static readonly Vector2 WORD_SIZE = new(900, 220);

    /// <summary>
    /// Builds the streak praise over <paramref name="boardArea"/>: stretched over it, drawn after its other
    /// children, one pool per praise word. Words appear at the area's centre.
    /// </summary>
    public static WowMeta build(GameObject boardArea)
    {
        var root = new GameObject("Wow", boardArea);
        root.Stretch();
        root.SetActive(false);
        var meta = root.AddComponent<WowMeta>();

        foreach (var (words, fill, soundPath) in PRAISE_TIERS)
        {
            var level = new WowLevel();
            var sound = Resources.LoadClip(soundPath);
            foreach (var word in words)
            {
                var poolGo = new GameObject("Pool " + word, root);
                poolGo.Stretch();
                var pooler = poolGo.AddComponent<ObjectPoolerInactive>();
                pooler.initSize = 1;
                pooler.templateObject = new Template("fx/wow/" + word, parent => WowFx.create(parent, word, fill, WORD_SIZE));
                level.listWowBuilder.Add(new WowBuilder { fxPooler = pooler, sound = sound });
            }
            meta.listWowLevel.Add(level);
        }

        root.SetActive(true);
        root.SetAsLastSibling();
        return meta;
    }
}
