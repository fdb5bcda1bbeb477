using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The moment a level is cleared, in the wait before the next board: a "Level N complete!" banner over the
/// emptied board and a burst of confetti from a pool. It sits above the band where the praise word shows,
/// is drawn under the praise word and the HUD, and is gone before the next board comes in.
/// </summary>
public class LevelCompleteMeta : Component, EventListener<int>
{
    public const string TEXT_BANNER = "Level {0} complete!";
    /// <summary>The banner's centre above the play area's centre, where the praise word shows.</summary>
    public const float BANNER_Y = 350;
    public static readonly Vector2 BANNER_SIZE = new(760, 140);
    public const int CONFETTI_COUNT = 36;
    public const float CONFETTI_LIFETIME = 1.5f;
    public const float POP_DURATION = 0.4f;
    public const float FADE_OUT_DURATION = 0.3f;
    /// <summary>From the level's end until the banner has faded; the next board comes 2 s after the level's end.</summary>
    public const float SHOW_DURATION = 1.8f;

    private static readonly Color[] CONFETTI_COLORS =
    {
        Color.FromBytes(255, 92, 92), Color.FromBytes(255, 196, 61), Color.FromBytes(96, 205, 255),
        Color.FromBytes(150, 235, 90), Color.FromBytes(255, 120, 200), Color.FromBytes(170, 120, 255),
    };

    public static LevelCompleteMeta? instance;

    public GameObject? banner;
    public CanvasGroup? bannerGroup;
    public Text? textBanner;
    public ObjectPooler? confettiPooler;

    public bool isShowing => banner is not null && banner.ActiveSelf;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => EventRegister.StartEventListener<int>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<int>(this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    public void OnEvent(int code)
    {
        switch (code)
        {
            case GameEvent.ON_LEVEL_COMPLETED:
                show(GameController.instance?.level ?? 1);
                break;
            // A new board is in play: nothing of the last one's moment may stay over it.
            case GameEvent.LEVEL_CHANGED_EVENT:
            case GameEvent.ON_NEW_GAME_STARTED:
                hide();
                break;
        }
    }

    public void show(int level)
    {
        if (banner is not null && bannerGroup is not null)
        {
            if (textBanner is not null) textBanner.Content = string.Format(TEXT_BANNER, level);
            Tw.Kill(banner);
            Tw.Kill(bannerGroup);
            banner.SetActive(true);
            banner.LocalScale = new Vector3(0.4f, 0.4f, 1);
            bannerGroup.Alpha = 0;
            banner.TweenScale(1f, POP_DURATION).SetEase(Ease.OutBack);
            bannerGroup.TweenFade(1f, 0.15f);
            var shown = banner;
            bannerGroup.TweenFade(0f, FADE_OUT_DURATION).SetDelay(SHOW_DURATION - FADE_OUT_DURATION).OnComplete(() => shown.SetActive(false));
        }
        burstConfetti();
    }

    public void hide()
    {
        if (banner is null) return;
        Tw.Kill(banner);
        if (bannerGroup is not null) Tw.Kill(bannerGroup);
        banner.SetActive(false);
    }

    /// <summary>
    /// Two fans of confetti thrown up and out from the banner's ends. The spread is a fixed pattern, not
    /// the shared random numbers: the boards of a seeded game must not depend on a celebration.
    /// </summary>
    private void burstConfetti()
    {
        if (confettiPooler is null) return;
        var half = CONFETTI_COUNT / 2;
        for (var i = 0; i < CONFETTI_COUNT; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var k = (i / 2) / (float)Math.Max(1, half - 1);
            // 50 to 85 degrees above the horizon, leaning outwards; the steeper, the slower.
            var angle = (50 + 35 * k) * MathF.PI / 180;
            var speed = 980 - 220 * k + 60 * (i % 3);
            var velocity = new Vector2(side * MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            var from = new Vector2(side * (BANNER_SIZE.X / 2 - 40), BANNER_Y);
            var piece = confettiPooler.pullObject().GetComponent<ConfettiPiece>();
            piece?.launch(from, velocity, side * (1.2f + 0.3f * (i % 4)), CONFETTI_COLORS[i % CONFETTI_COLORS.Length],
                CONFETTI_LIFETIME - 0.05f * (i % 5), (i * 0.618f) % 1f);
        }
    }

    // ---- look ----------------------------------------------------------------------------------

    /// <summary>
    /// Builds the moment over <paramref name="playArea"/>: stretched over it, the banner and the confetti
    /// pool. Build it before the praise so the praise word draws over it.
    /// </summary>
    public static LevelCompleteMeta build(GameObject playArea)
    {
        var root = new GameObject("LevelComplete", playArea);
        root.Stretch();
        root.SetActive(false);

        var pools = new GameObject("ConfettiPooler", root);
        pools.SetActive(false);
        var pooler = pools.AddComponent<ObjectPoolerInactive>();
        pooler.templateObject = ConfettiPiece.template;
        pooler.initSize = CONFETTI_COUNT;
        pools.SetActive(true);

        var banner = HudLook.child(root, "Banner", new Vector2(0, BANNER_Y), BANNER_SIZE);
        var panel = banner.AddComponent<RoundedPanel>();
        panel.Color = Color.FromBytes(0xF0, 0x8A, 0x3C);
        panel.CornerRadius = BANNER_SIZE.Y / 2;
        panel.OutlineColor = Color.FromBytes(0xFF, 0xF1, 0xC8);
        panel.OutlineThickness = 8;
        panel.ShadowColor = new Color(0.35f, 0.15f, 0.02f, 0.45f);
        panel.ShadowOffset = new Vector2(0, -10);
        foreach (var side in new[] { -1f, 1f })
        {
            var star = HudLook.child(banner, side < 0 ? "StarLeft" : "StarRight", new Vector2(side * (BANNER_SIZE.X / 2 - 70), 4), new Vector2(86, 86));
            HudLook.icon(star, "icons/star");
        }
        var label = HudLook.child(banner, "Text", new Vector2(0, 2), new Vector2(BANNER_SIZE.X - 260, BANNER_SIZE.Y - 20));
        var text = HudLook.text(label, string.Format(TEXT_BANNER, 1), 66, TextAlign.MiddleCenter, HudLook.boldFont, outline: 6f);
        text.AutoShrink = true;
        text.MinFontSize = 36;
        var group = banner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        banner.SetActive(false);

        var meta = root.AddComponent<LevelCompleteMeta>();
        meta.banner = banner;
        meta.bannerGroup = group;
        meta.textBanner = text;
        meta.confettiPooler = pooler;
        root.SetActive(true);
        return meta;
    }
}
