/*
 * Builds a text label from a template and animates it with one tween sequence. The template leaves
 * the object inactive and play does not activate it, so that falls to the caller. The sequence
 * ends by deactivating the object, which brings control to OnDisable, where the sequence is
 * dropped.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>One floating text: pops in, rises <see cref="FloatingTextMeta.RISE"/> units and fades, then deactivates.</summary>
public class FloatingText : Component
{
    public const float DURATION = 1.3f;
    public const float FADE_START = 0.7f;
    public static readonly Color GREEN = Color.FromBytes(120, 230, 90);

    public Text? text;
    private Sequence? running;

    public bool isPlaying => running is { IsActive: true, IsComplete: false };

    protected override void OnDisable()
    {
        running?.Kill();
        running = null;
    }

    public void play(string content, Vector3 worldPosition, Color fill)
    {
        running?.Kill();
        // Must precede the rise tween below, whose end height is computed from the local position
        // at that moment.
        GameObject.Position = worldPosition;
        GameObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
        if (text is not null)
        {
            text.Content = content;
            // Also restores the opacity that an earlier fade took away.
            text.Color = fill;
        }
        var seq = Tw.Sequence().SetTarget(GameObject);
        seq.Insert(0, GameObject.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
        seq.Insert(0, GameObject.TweenLocalMoveY(GameObject.LocalPosition.Y + FloatingTextMeta.RISE, DURATION).SetEase(Ease.OutCubic));
        // Starts at 0.7 s and lasts 1.3 - 0.7 = 0.6 s, so fade and rise end together.
        if (text is not null) seq.Insert(FADE_START, text.TweenFade(0f, DURATION - FADE_START).SetEase(Ease.InQuad));
        seq.AppendCallback(() => GameObject.SetActive(false));
        running = seq;
    }

    public static readonly Template template = new("fx/floating_text", parent =>
    {
        var root = new GameObject("FloatingText", parent) { SizeDelta = new Vector2(360, 100) };
        root.SetActive(false);
        var label = HudLook.text(root, "", 68, TextAlign.MiddleCenter, HudLook.boldFont, GREEN, 5f);
        label.Shadow = new Color(0, 0, 0, 0.35f);
        label.ShadowOffset = new Vector2(0, -4);
        var item = root.AddComponent<FloatingText>();
        item.text = label;
        return root;
    });
}
