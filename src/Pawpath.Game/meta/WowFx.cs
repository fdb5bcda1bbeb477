/*
 * Plays a praise word as a pooled, self-ending animation. The static create method assembles an
 * inactive object with glow, sparks and word, then hands those parts to the component. Each
 * activation runs play through OnEnable, which resets the pose and schedules every tween on one
 * sequence at absolute times. When the sequence ends it deactivates the object, and an earlier
 * deactivation stops it through OnDisable.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// One praise word over the board: it pops in with a turn, throws sparkles, floats up while fading and
/// then deactivates, which hands it back to its pool.
/// </summary>
public class WowFx : Component
{
    /// <summary>
    /// Equals the end of the last tweens in play, 1.1 + 0.4 seconds; those times are written out
    /// there, so keep the two in step.
    /// </summary>
    public const float DURATION = 1.5f;
    private const int SPARK_COUNT = 8;

    public Text? word;
    public CanvasGroup? group;
    public Image? glow;
    public List<GameObject> sparks = new();

    /// <summary>
    /// Non-null only while an animation is under way.
    /// </summary>
    private Sequence? running;

    protected override void OnEnable() => play();

    protected override void OnDisable()
    {
        // Stops a run cut short, so its tweens cannot go on moving an object that may be reused;
        // after a normal end this is already null.
        running?.Kill();
        running = null;
    }

    private void play()
    {
        // A reused object still has its last end state (raised by 70, full scale, alpha 0), so the
        // whole starting pose is set again.
        running?.Kill();
        var root = GameObject;
        root.LocalPosition = Vector3.Zero;
        root.LocalScale = new Vector3(0.3f);
        root.LocalRotation = -18f;
        if (group is not null) group.Alpha = 0;

        var seq = Tw.Sequence().SetTarget(root);
        // Scale overshoots from 0.3 to 1.18 and settles at 1 by 0.45 s, while the turn swings from
        // -18 through 6 to 0.
        seq.Insert(0f, root.TweenScale(1.18f, 0.3f).SetEase(Ease.OutBack));
        seq.Insert(0f, root.TweenRotate(6f, 0.3f).SetEase(Ease.OutBack));
        seq.Insert(0.3f, root.TweenScale(1f, 0.15f).SetEase(Ease.OutQuad));
        seq.Insert(0.3f, root.TweenRotate(0f, 0.15f).SetEase(Ease.OutQuad));
        if (group is not null)
        {
            seq.Insert(0f, group.TweenFade(1f, 0.15f));
            seq.Insert(1.1f, group.TweenFade(0f, 0.4f).SetEase(Ease.InQuad));
        }
        seq.Insert(1.1f, root.TweenLocalMoveY(70f, 0.4f).SetEase(Ease.InQuad));

        if (glow is not null)
        {
            var g = glow.GameObject;
            g.LocalScale = new Vector3(0.6f);
            seq.Insert(0.05f, g.TweenScale(1.35f, 1.0f).SetEase(Ease.OutCubic));
        }

        // Sparks fly out to an ellipse: a word 900 wide gives 495 sideways and 150 up or down.
        var reach = new Vector2((word?.GameObject.Size.X ?? 600f) * 0.55f, 150f);
        for (var i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            // Eight sparks stand 45 degrees apart; the 0.3 radian offset keeps them off the exact
            // axes.
            var angle = MathF.PI * 2 * i / sparks.Count + 0.3f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            spark.LocalPosition = new Vector3(direction * 40f, 0);
            spark.LocalScale = Vector3.Zero;
            spark.LocalRotation = 0;
            // Starts are staggered from 0.08 s to 0.36 s for eight sparks, so the last one is gone
            // at 1.06 s, just before the word fades.
            var delay = 0.08f + 0.04f * i;
            seq.Insert(delay, spark.TweenLocalMove(new Vector3(direction * reach, 0), 0.7f).SetEase(Ease.OutCubic));
            seq.Insert(delay, spark.TweenScale(1.1f, 0.25f).SetEase(Ease.OutBack));
            seq.Insert(delay, spark.TweenRotate(180f, 0.7f));
            seq.Insert(delay + 0.4f, spark.TweenScale(0f, 0.3f).SetEase(Ease.InQuad));
        }

        seq.OnComplete(() =>
        {
            // Cleared before deactivating, because that triggers OnDisable, which would otherwise
            // kill the sequence inside its own callback.
            running = null;
            root.SetActive(false);
        });
        running = seq;
    }

    /// <summary>Builds an inactive praise effect under <paramref name="parent"/>; activating it plays it.</summary>
    public static GameObject create(GameObject? parent, string text, Color fill, Vector2 size)
    {
        var root = new GameObject("Wow " + text, parent) { SizeDelta = size };
        // Must come before the component is added, or OnEnable would play while its fields are
        // still unset.
        root.SetActive(false);

        var glowGo = HudLook.child(root, "Glow", Vector2.Zero, new Vector2(size.X * 0.9f, size.Y * 1.6f));
        var glow = HudLook.icon(glowGo, "ui/glow");
        glow.PreserveAspect = false;
        glow.Color = fill.WithAlpha(0.55f);

        var sparks = new List<GameObject>();
        for (var i = 0; i < SPARK_COUNT; i++)
        {
            var side = i % 2 == 0 ? 64f : 44f;
            var spark = HudLook.child(root, "Spark " + i, Vector2.Zero, new Vector2(side, side));
            var image = HudLook.icon(spark, "ui/spark");
            image.Color = i % 2 == 0 ? Color.White : fill;
            sparks.Add(spark);
        }

        var wordGo = HudLook.child(root, "Word", Vector2.Zero, size);
        var word = HudLook.text(wordGo, text, 140, TextAlign.MiddleCenter, HudLook.boldFont, fill, outline: 9f);
        word.AutoShrink = true;
        word.MinFontSize = 60;
        word.Shadow = HudLook.Ink.WithAlpha(0.6f);
        word.ShadowOffset = new Vector2(0, -8);

        var group = root.AddComponent<CanvasGroup>();
        // Taps pass through the effect to the tiles below.
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var fx = root.AddComponent<WowFx>();
        fx.word = word;
        fx.group = group;
        // A disabled glow image is left out, and play then skips its tween.
        fx.glow = glow.Enabled ? glow : null;
        fx.sparks = sparks;
        return root;
    }
}
