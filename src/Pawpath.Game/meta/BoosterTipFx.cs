/*
 * Plays one tip each time its object is enabled, as a single tween sequence over the glow and the
 * ring. The template builds the object inactive; the controller pulls it from the pool, places it
 * over a button and activates it, which starts play. The sequence ends by deactivating the object,
 * and OnDisable drops the sequence, so a reused tip starts from the beginning.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The tip behind a booster button: a golden glow and a golden halo that swells out from under the button
/// three times, then it deactivates, which hands it back to its pool.
/// </summary>
public class BoosterTipFx : Component
{
    public const int PULSES = 3;
    public const float PULSE_DURATION = 0.6f;
    /// <summary>
    /// Three pulses of 0.6 s, 1.8 s in all.
    /// </summary>
    public const float DURATION = PULSES * PULSE_DURATION;
    /// <summary>
    /// Slightly larger than a button of 150: even at its starting scale of 0.95 the ring measures
    /// 161.5 and shows around the edge.
    /// </summary>
    public const float RING_SIZE = 170;

    private static readonly Color GOLD = Color.FromBytes(255, 208, 64);
    // The bar and the board behind it are pale: a gold-only tip vanished against them, a deep orange rim does not.
    private static readonly Color RIM = Color.FromBytes(240, 96, 20);
    private const float RIM_THICKNESS = 12;

    public Image? glow;
    public RoundedPanel? ring;
    private Sequence? running;

    protected override void OnEnable() => play();

    protected override void OnDisable()
    {
        // Also covers a tip hidden halfway, whose tweens would otherwise run on.
        running?.Kill();
        running = null;
    }

    private void play()
    {
        running?.Kill();
        var seq = Tw.Sequence().SetTarget(GameObject);
        for (var i = 0; i < PULSES; i++)
        {
            // Pulses start at 0, 0.6 and 1.2 s, each as the one before ends.
            var at = i * PULSE_DURATION;
            if (ring is not null)
            {
                var r = ring;
                // The previous pulse, or the previous use from the pool, left the ring at scale
                // 1.5 and invisible, so each pulse first puts it back.
                seq.InsertCallback(at, () =>
                {
                    r.GameObject.LocalScale = new Vector3(0.95f);
                    r.Alpha = 0.9f;
                });
                seq.Insert(at, r.GameObject.TweenScale(1.5f, PULSE_DURATION).SetEase(Ease.OutQuad));
                // InQuad fades slowly at first, so the ring is still clearly visible while it does
                // most of its growing.
                seq.Insert(at, r.TweenFade(0f, PULSE_DURATION).SetEase(Ease.InQuad));
            }
            if (glow is not null)
            {
                // The glow swells for 0.3 s and shrinks back for 0.3 s, ending at scale 1, where
                // the next pulse begins.
                seq.Insert(at, glow.GameObject.TweenScale(1.25f, PULSE_DURATION / 2).SetEase(Ease.OutSine));
                seq.Insert(at + PULSE_DURATION / 2, glow.GameObject.TweenScale(1f, PULSE_DURATION / 2).SetEase(Ease.InSine));
            }
        }
        // Appended after the last tween, so it fires at 1.8 s.
        seq.AppendCallback(() => GameObject.SetActive(false));
        running = seq;
    }

    public static readonly Template template = new("fx/booster_tip", parent =>
    {
        var root = new GameObject("BoosterTip", parent);
        // Inactive until glow and ring are assigned; play skips whichever is null, so enabling it
        // earlier would show nothing.
        root.SetActive(false);
        root.SizeDelta = new Vector2(RING_SIZE, RING_SIZE);

        var glowGo = new GameObject("Glow", root) { SizeDelta = new Vector2(RING_SIZE * 1.6f, RING_SIZE * 1.6f) };
        var glowImage = glowGo.AddComponent<Image>();
        glowImage.Sprite = Resources.LoadSprite("ui/glow");
        glowImage.Color = Color.FromBytes(255, 170, 40);

        var ringGo = new GameObject("Ring", root) { SizeDelta = new Vector2(RING_SIZE, RING_SIZE) };
        var ringPanel = ringGo.AddComponent<RoundedPanel>();
        ringPanel.Color = GOLD;
        ringPanel.CornerRadius = 48;
        ringPanel.OutlineColor = RIM;
        ringPanel.OutlineThickness = RIM_THICKNESS;

        var fx = root.AddComponent<BoosterTipFx>();
        fx.glow = glowImage;
        fx.ring = ringPanel;
        return root;
    });
}
