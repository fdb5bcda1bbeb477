/*
 * Builds explosion templates and replays the effect each time a copy is activated. The two public
 * builders only pass different arguments to build, which fills pieces and rings; OnEnable then
 * resets those images and starts their tweens, so both lists must be filled before activation. The
 * sound and the start delay are not used here: GameController reads them from a copy in the pool,
 * plays the sound, waits, and then pulls one copy per destroyed tile.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// One explosion where a tile was: a burst of tinted sprites that grow and fade, after which the
/// object deactivates itself and so goes back to its pool.
/// </summary>
public class CellExplosionFx : Component
{
    /// <summary>
    /// Seconds GameController waits between the sound and pulling the copies; OnEnable itself
    /// starts at once.
    /// </summary>
    public float delay;
    public SoundBuilder? soundBuilder;
    /// <summary>
    /// Seconds until deactivation; every tween below is scaled from it, so none outlasts the
    /// object.
    /// </summary>
    public float lifetime = 0.5f;

    /// <summary>Pieces flung outwards: image, direction of travel, distance, final scale.</summary>
    internal readonly List<(Image image, Vector2 direction, float distance, float scale)> pieces = new();
    /// <summary>Pieces that stay in place and swell: image, final scale.</summary>
    internal readonly List<(Image image, float scale)> rings = new();

    protected override void OnEnable()
    {
        foreach (var (image, direction, distance, scale) in pieces)
        {
            var go = image.GameObject;
            // A reused copy may still carry tweens and end values from its last run, so both
            // targets are cleared before the start state is set.
            Tw.Kill(go);
            Tw.Kill(image);
            go.LocalPosition = Vector3.Zero;
            go.LocalScale = new Vector3(0.4f, 0.4f, 1);
            go.LocalRotation = 0;
            image.Alpha = 1;
            go.TweenLocalMove(new Vector3(direction * distance, 0), lifetime).SetEase(Ease.OutCubic);
            go.TweenScale(scale, lifetime).SetEase(Ease.OutQuad);
            go.TweenRotate(direction.X >= 0 ? 140f : -140f, lifetime);
            // Opaque for the first 40%, then fading to the end: with 0.5 s, the fade starts at 0.2
            // s and takes 0.3 s.
            image.TweenFade(0, lifetime * 0.6f).SetDelay(lifetime * 0.4f);
        }
        foreach (var (image, scale) in rings)
        {
            var go = image.GameObject;
            Tw.Kill(go);
            Tw.Kill(image);
            go.LocalScale = new Vector3(0.3f, 0.3f, 1);
            image.Alpha = 0.9f;
            go.TweenScale(scale, lifetime * 0.8f).SetEase(Ease.OutCubic);
            image.TweenFade(0, lifetime * 0.8f).SetEase(Ease.InQuad);
        }
        // Targeting the root lets OnDisable cancel this call; otherwise an early deactivation
        // would leave it pending to cut short the next use.
        Tw.DelayedCall(lifetime, () => GameObject.SetActive(false)).SetTarget(GameObject);
    }

    protected override void OnDisable()
    {
        Tw.Kill(GameObject);
    }

    // ---- templates -----------------------------------------------------------------------------

    private static readonly Color[] WARM = { Color.FromBytes(255, 196, 64), Color.FromBytes(255, 128, 72), Color.FromBytes(255, 236, 150) };
    private static readonly Color[] COOL = { Color.FromBytes(120, 214, 255), Color.FromBytes(176, 140, 255), Color.FromBytes(255, 255, 255) };

    /// <summary>A ring of sparks round a swelling glow; warm colours, the first explosion sound.</summary>
    public static GameObject buildSparkBurst(GameObject? parent) =>
        build(parent, "SparkBurst", 0f, "sounds/explosion_1", WARM, "ui/spark", 7, 95f, 0.9f, "ui/glow", 2.2f);

    /// <summary>Round bubbles popping outwards a moment later; cool colours, the second explosion sound.</summary>
    public static GameObject buildBubblePop(GameObject? parent) =>
        build(parent, "BubblePop", 0.05f, "sounds/explosion_2", COOL, "ui/circle", 9, 80f, 0.45f, "ui/circle", 1.6f);

    private static GameObject build(GameObject? parent, string name, float delay, string sound, Color[] colours,
        string pieceSprite, int pieceCount, float distance, float pieceScale, string ringSprite, float ringScale)
    {
        var root = new GameObject(name, parent);
        // Inactive while being assembled, so the effect cannot start on empty lists.
        root.SetActive(false);
        root.SizeDelta = new Vector2(Cell.CELL_SIZE, Cell.CELL_SIZE);
        var fx = root.AddComponent<CellExplosionFx>();
        fx.delay = delay;
        fx.soundBuilder = new SoundBuilder(Resources.LoadClip(sound), 0.8f);

        var ring = new GameObject("Ring", root) { SizeDelta = new Vector2(Cell.CELL_SIZE, Cell.CELL_SIZE) };
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Resources.LoadSprite(ringSprite);
        ringImage.Color = colours[0].WithAlpha(0.9f);
        fx.rings.Add((ringImage, ringScale));

        for (var i = 0; i < pieceCount; i++)
        {
            // Even steps round the circle, turned by 0.3 radians so that no piece starts exactly
            // along the X axis.
            var angle = MathF.PI * 2 * i / pieceCount + 0.3f;
            var piece = new GameObject("Piece" + i, root) { SizeDelta = new Vector2(44, 44) };
            var image = piece.AddComponent<Image>();
            image.Sprite = Resources.LoadSprite(pieceSprite);
            image.Color = colours[i % colours.Length];
            // Varies the reach in a fixed pattern: i = 0, 1, 2, 3 gives 0.75, 1, 0.917, 0.833,
            // then repeats, so a distance of 95 becomes 71.25 to 95.
            var spread = 0.75f + 0.25f * ((i * 7) % 4) / 3f;
            fx.pieces.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), distance * spread, pieceScale));
        }
        return root;
    }
}
