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

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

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
