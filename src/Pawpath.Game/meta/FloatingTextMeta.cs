using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Short texts that pop up, rise and fade, such as the Timer's "+30 s" under the clock. The texts come from a
/// pool and go back to it by deactivating.
/// </summary>
public class FloatingTextMeta : Component
{
    public const int POOL_SIZE = 3;
    /// <summary>The text starts this far under the clock and rises into it.</summary>
    public const float START_BELOW_CLOCK = 96f;
    public const float RISE = 70f;

    public static FloatingTextMeta? instance;

    public ObjectPooler? pool;
    /// <summary>What the Timer's text rises from (the HUD's time text).</summary>
    public GameObject? clock;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void resetForTests() => instance = null;

    public FloatingText? showAtClock(string text)
    {
        if (clock is null || !clock.IsAlive()) return null;
        var at = clock.Position - new Vector3(0, START_BELOW_CLOCK, 0);
        return show(text, at, FloatingText.GREEN);
    }

    public FloatingText? show(string text, Vector3 worldPosition, Color fill)
    {
        var go = pool?.pullObject();
        var item = go?.GetComponent<FloatingText>();
        if (go is null || item is null) return null;
        go.SetAsLastSibling();
        item.play(text, worldPosition, fill);
        return item;
    }

    /// <summary>A layer over everything of <paramref name="parent"/> built before it.</summary>
    public static FloatingTextMeta build(GameObject parent, GameObject? clock)
    {
        var root = new GameObject("FloatingTexts", parent);
        root.Stretch();
        root.SetActive(false);
        var poolGo = new GameObject("Pool", root);
        poolGo.Stretch();
        var pooler = poolGo.AddComponent<ObjectPoolerInactive>();
        pooler.templateObject = FloatingText.template;
        pooler.initSize = POOL_SIZE;
        var meta = root.AddComponent<FloatingTextMeta>();
        meta.pool = pooler;
        meta.clock = clock;
        root.SetActive(true);
        return meta;
    }
}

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
        GameObject.Position = worldPosition;
        GameObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
        if (text is not null)
        {
            text.Content = content;
            text.Color = fill;
        }
        var seq = Tw.Sequence().SetTarget(GameObject);
        seq.Insert(0, GameObject.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
        seq.Insert(0, GameObject.TweenLocalMoveY(GameObject.LocalPosition.Y + FloatingTextMeta.RISE, DURATION).SetEase(Ease.OutCubic));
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
