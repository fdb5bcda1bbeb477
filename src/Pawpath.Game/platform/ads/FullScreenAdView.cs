using System.Globalization;
using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Platform.Ads;

/// <summary>
/// A full-screen house ad of the simulated networks, drawn above everything: one of the game's own
/// boosters or animals, a countdown, and a close button once the countdown is over. A rewarded video
/// earns its reward when the countdown ends and can be skipped before that. While it is up the game's
/// clock stands still (as a phone stops an app that an ad covers) and every tap lands on the ad.
/// </summary>
public sealed class FullScreenAdView : Component
{
    /// <summary>Above the global canvas with its popups and toasts.</summary>
    public const int SORTING_ORDER = 5000;
    public const string NAME = "FullScreenAd";

    public static readonly Color BACKGROUND = Color.FromBytes(0x1D, 0x2B, 0x4C);
    private static readonly Color BADGE = Color.FromBytes(0xF6, 0xC3, 0x3A);

    private static readonly (string picture, string title, string line)[] HOUSE_ADS =
    {
        ("icons/rocket", "Rocket booster", "Clears every tile of one animal at once."),
        ("icons/shuffle", "Shuffle booster", "Stuck? Mix the board and find new pairs."),
        ("icons/hint", "Hint booster", "Points out a pair and takes it off the board."),
        ("icons/timer", "Timer booster", "30 more seconds when the clock runs low."),
        ("tiles/fox", "Meet the fox", "Match two foxes by a path of three lines or fewer."),
        ("tiles/panda", "Pandas love pairs", "Over fifty animals are waiting on the boards."),
        ("tiles/owl", "The owl sees every pair", "Clear the board before the clock runs out."),
        ("tiles/penguin", "Slide with the penguins", "Some boards slide together after each match."),
    };

    private static FullScreenAdView? _showing;
    private static readonly List<Action> waiting = new();

    /// <summary>The ad on screen, if any.</summary>
    public static FullScreenAdView? showing => _showing.IsAlive() && !_showing!.closed ? _showing : null;

    public static bool isShowing => showing is not null;

    /// <summary>Raised when an ad comes on screen and when it has gone (test hooks, counters).</summary>
    public static event Action<FullScreenAdView>? Opened;
    public static event Action<FullScreenAdView>? Closed;

    public string network = "";
    public bool rewarded;
    public float seconds;
    public string title = "";
    public float elapsed;
    public bool finished;
    public GameObject? buttonClose;
    public GameObject? buttonSkip;
    public GameObject? buttonPlay;
    public Text? textCountdown;
    public Text? textStatus;
    private GameObject? countdownDisc;
    private Action? onRewardEarned;
    private Action<bool>? onClosed;
    private bool closed;
    private float savedTimeScale = 1f;
    private bool holdsTime;

    /// <summary>
    /// Runs <paramref name="present"/> now when no ad is up, else in the frame after the current one has closed:
    /// like a phone stacking one ad screen after another, a second ad never fails for being second.
    /// </summary>
    public static void whenFree(Action present)
    {
        if (!isShowing)
        {
            present();
            return;
        }
        waiting.Add(present);
    }

    /// <summary>
    /// Puts an ad on screen; null when another one is up. <paramref name="onClosed"/> hears whether it ran to the end.
    /// </summary>
    public static FullScreenAdView? open(string network, bool rewarded, AdNetworkSettings settings, Action? onRewardEarned, Action<bool> onClosed)
    {
        if (isShowing) return null;
        var content = HOUSE_ADS[settings.random.Next(HOUSE_ADS.Length)];
        var view = build(network, rewarded, content);
        view.seconds = settings.adSeconds;
        view.onRewardEarned = onRewardEarned;
        view.onClosed = onClosed;
        _showing = view;
        view.savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        view.holdsTime = true;
        view.refresh();
        Log.Info($"{network}: full-screen {(rewarded ? "rewarded video" : "interstitial")} \"{view.title}\" on screen");
        Opened?.Invoke(view);
        return view;
    }

    protected override void Update()
    {
        if (closed) return;
        // The ad runs on the wall clock: the game's clock is the one it stops.
        elapsed += Time.UnscaledDeltaTime;
        if (!finished && elapsed >= seconds)
        {
            finished = true;
            if (rewarded) onRewardEarned?.Invoke();
        }
        refresh();
    }

    public int secondsLeft => finished ? 0 : Math.Max(1, (int)MathF.Ceiling(seconds - elapsed));

    private int shownSeconds = -1;

    private void refresh()
    {
        // Texts change once a second: no new strings in the frames between.
        if (secondsLeft == shownSeconds) return;
        shownSeconds = secondsLeft;
        if (textCountdown is not null) textCountdown.Content = secondsLeft.ToString(CultureInfo.InvariantCulture);
        countdownDisc?.SetActive(!finished);
        buttonClose?.SetActive(finished);
        buttonSkip?.SetActive(rewarded && !finished);
        if (textStatus is not null)
            textStatus.Content = rewarded
                ? finished ? "Reward earned!" : $"Reward in {secondsLeft} s"
                : finished ? "Thanks for watching" : $"Ad closes in {secondsLeft} s";
    }

    /// <summary>The player's close (after the countdown), skip (a video before its end) or "Play Pawpath" (at any time).</summary>
    public void close()
    {
        if (closed) return;
        closed = true;
        releaseTime();
        GameObject.Destroy(GameObject);
        Log.Info($"{network}: full-screen ad closed{(finished ? "" : " early")}");
        Closed?.Invoke(this);
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke(finished);
        presentNextWaiting();
    }

    private static void presentNextWaiting()
    {
        if (waiting.Count == 0) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        AdSdkHost.after(0, () => whenFree(next));
    }

    private void releaseTime()
    {
        if (!holdsTime) return;
        holdsTime = false;
        Time.TimeScale = savedTimeScale;
    }

    // Torn down some other way (the app closing): the game must not stay frozen.
    protected override void OnDestroy()
    {
        if (GameHost.Current is not null) releaseTime();
        if (_showing == this) _showing = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    public static void resetForTests()
    {
        _showing = null;
        waiting.Clear();
        Opened = null;
        Closed = null;
    }

    // ---- look ------------------------------------------------------------------------------------

    private static FullScreenAdView build(string network, bool rewarded, (string picture, string title, string line) content)
    {
        var root = new GameObject(NAME) { SortingOrder = SORTING_ORDER };
        root.SetActive(false);
        root.Stretch();
        GameObject.DontDestroyOnLoad(root);
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = BACKGROUND;
        // Every tap anywhere on the window lands here, not on the game under it.
        backdrop.RaycastTarget = true;
        var view = root.AddComponent<FullScreenAdView>();
        view.network = network;
        view.rewarded = rewarded;
        view.title = content.title;

        var badge = new GameObject("Badge", root) { SizeDelta = new Vector2(96, 60) };
        badge.Anchor(new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        badge.LocalPosition = new Vector3(40 + 48, -40 - 30, 0);
        var badgePanel = badge.AddComponent<RoundedPanel>();
        badgePanel.Color = BADGE;
        badgePanel.CornerRadius = 14;
        label(badge, "Ad", 40, PopupKit.INK, new Vector2(96, 60), Vector2.Zero, bold: true);
        label(root, "Test ad · " + network, 36, Color.White.WithAlpha(0.75f), new Vector2(560, 60),
            new Vector2(0, 1), new Vector3(160 + 280, -70, 0), TextAlign.MiddleLeft);

        var card = new GameObject("Card", root) { SizeDelta = new Vector2(880, 1120), LocalPosition = new Vector3(0, 20, 0) };
        var cardPanel = card.AddComponent<RoundedPanel>();
        cardPanel.Color = PopupKit.CREAM;
        cardPanel.CornerRadius = 64;
        cardPanel.OutlineColor = PopupKit.PANEL_OUTLINE;
        cardPanel.OutlineThickness = 6;
        cardPanel.ShadowColor = new Color(0, 0, 0, 0.35f);
        cardPanel.ShadowOffset = new Vector2(0, -18);
        var glow = new GameObject("Glow", card) { SizeDelta = new Vector2(520, 520), LocalPosition = new Vector3(0, 230, 0) };
        var glowPanel = glow.AddComponent<RoundedPanel>();
        glowPanel.Color = BADGE.WithAlpha(0.35f);
        glowPanel.CornerRadius = 260;
        var picture = new GameObject("Picture", glow) { SizeDelta = new Vector2(380, 380) };
        var image = picture.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(content.picture);
        image.PreserveAspect = true;
        label(card, content.title, 72, PopupKit.INK, new Vector2(780, 110), new Vector2(0.5f, 0.5f), new Vector3(0, -120, 0), bold: true);
        var line = label(card, content.line, 46, PopupKit.INK.WithAlpha(0.85f), new Vector2(740, 150), new Vector2(0.5f, 0.5f), new Vector3(0, -250, 0));
        line.WordWrap = true;
        var play = new GameObject("PlayNow", card) { SizeDelta = new Vector2(420, 120), LocalPosition = new Vector3(0, -420, 0) };
        var pill = play.AddComponent<RoundedPanel>();
        pill.Color = PopupKit.ORANGE;
        pill.CornerRadius = 60;
        pill.OutlineColor = PopupKit.ORANGE_DEEP;
        pill.OutlineThickness = 4;
        pill.ShadowColor = PopupKit.ORANGE_DEEP;
        pill.RaycastTarget = true;
        // The player is in the game already: playing it means leaving the ad, at any time, as a skip does.
        play.AddComponent<Button>().OnClick.AddListener(view.close);
        label(play, "Play Pawpath", 50, Color.White, new Vector2(380, 100), Vector2.Zero, bold: true);
        view.buttonPlay = play;

        view.textStatus = label(root, "", 48, Color.White, new Vector2(900, 80), new Vector2(0.5f, 0), new Vector3(0, 170, 0), bold: true);

        var disc = new GameObject("Countdown", root) { SizeDelta = new Vector2(110, 110) };
        disc.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        disc.LocalPosition = new Vector3(-40 - 55, -40 - 55, 0);
        var discPanel = disc.AddComponent<RoundedPanel>();
        discPanel.Color = new Color(1, 1, 1, 0.16f);
        discPanel.CornerRadius = 55;
        discPanel.OutlineColor = Color.White.WithAlpha(0.8f);
        discPanel.OutlineThickness = 5;
        view.countdownDisc = disc;
        view.textCountdown = label(disc, "", 54, Color.White, new Vector2(110, 110), Vector2.Zero, bold: true);

        var close = new GameObject("ButtonClose", root) { SizeDelta = new Vector2(110, 110) };
        close.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        close.LocalPosition = disc.LocalPosition;
        var closeDisc = close.AddComponent<RoundedPanel>();
        closeDisc.Color = Color.White;
        closeDisc.CornerRadius = 55;
        closeDisc.RaycastTarget = true;
        close.AddComponent<Button>().OnClick.AddListener(view.close);
        var x = new GameObject("Icon", close) { SizeDelta = new Vector2(56, 56) };
        var xImage = x.AddComponent<Image>();
        xImage.Sprite = Resources.LoadSprite("icons/close");
        xImage.PreserveAspect = true;
        view.buttonClose = close;

        if (rewarded)
        {
            var skip = new GameObject("ButtonSkip", root) { SizeDelta = new Vector2(180, 90) };
            skip.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
            skip.LocalPosition = new Vector3(-40 - 110 - 30 - 90, -40 - 55, 0);
            var skipPill = skip.AddComponent<RoundedPanel>();
            skipPill.Color = new Color(1, 1, 1, 0.16f);
            skipPill.CornerRadius = 45;
            skipPill.OutlineColor = Color.White.WithAlpha(0.6f);
            skipPill.OutlineThickness = 3;
            skipPill.RaycastTarget = true;
            skip.AddComponent<Button>().OnClick.AddListener(view.close);
            label(skip, "Skip", 40, Color.White, new Vector2(180, 90), Vector2.Zero, bold: true);
            view.buttonSkip = skip;
        }
        root.SetActive(true);
        return view;
    }

    private static Text label(GameObject parent, string text, float size, Color color, Vector2 box, Vector2 anchor,
        Vector3? position = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var go = new GameObject("Text", parent) { SizeDelta = box };
        if (position is { } p)
        {
            go.Anchor(anchor, new Vector2(0.5f, 0.5f));
            go.LocalPosition = p;
        }
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.AutoShrink = true;
        t.MinFontSize = 24;
        if (bold) t.Font = PopupKit.boldFont;
        return t;
    }
}
