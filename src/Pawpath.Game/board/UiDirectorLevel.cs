using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The level number and the level clock as text and a coloured bar that blinks when time runs short.</summary>
public class UiDirectorLevel : Component, EventListener<int>, EventListener<OnLastGameRestoredEvent>
{
    public const float YELLOW_THRESHOLD = 0.5f;
    public const float RED_THRESHOLD = 0.2f;
    private const float COLOR_FADE_DURATION = 0.3f;
    private const float BLINK_DELAY = 0.5f;
    private const float BLINK_DURATION = 5f;
    /// <summary>In the last seconds the clock text gives a short beat at every second.</summary>
    public const int PULSE_SECONDS = 10;
    public const float PULSE_SCALE = 1.3f;
    public const float PULSE_DURATION = 0.4f;

    public Text? textLevel;
    public Text? textTimeLeft;
    public ProgressBar? sliderTimeLeft;
    public Graphic? sliderFill;
    public Color fillGreen = new(0.38f, 0.82f, 0.30f);
    public Color fillYellow = new(1f, 0.76f, 0.15f);
    public Color fillRed = new(0.93f, 0.25f, 0.22f);
    public AudioClip? alertSound;
    public Color textNormal = Color.White;
    /// <summary>The clock text in the red zone: light enough to read on the dark bar, clearly not white.</summary>
    public Color textRed = new(1f, 0.38f, 0.32f);
    public bool isBlinkedWhileRed;
    public NoticeZone noticeZone;

    // The clock text changes once a second; a new string every frame would also make the text lay itself out again.
    private int shownSeconds = int.MinValue;
    private string? shownTimeText;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<int>(this);
        EventRegister.StartEventListener<OnLastGameRestoredEvent>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<int>(this);
        EventRegister.StopEventListener<OnLastGameRestoredEvent>(this);
    }

    public void OnEvent(int newEvent)
    {
        if (newEvent != GameEvent.LEVEL_CHANGED_EVENT) return;
        // Reset before drawing, so a level that began already short of time would still alert once, not twice.
        isBlinkedWhileRed = false;
        noticeZone = NoticeZone.None;
        updateUi();
    }

    public void OnEvent(OnLastGameRestoredEvent newEvent) => updateUi();

    // The level may end after this display's update in the same frame (time up): one more update then
    // shows where the clock stopped, 00:00 at time up, rather than the frame before. A pause keeps its frame.
    private bool wasPlaying;

    protected override void Update()
    {
        if (GameController.instance is not { } gc) return;
        var playing = gc.isPlaying();
        if (playing || (wasPlaying && gc.gameState == GameState.Ended)) updateUiSlider();
        wasPlaying = playing;
    }

    public void updateUi()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        if (textLevel is not null) textLevel.Content = string.Format("Level {0}", gc.level);
        updateUiSlider();
    }

    public void updateUiSlider()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        updateUiSlider(gc.timeleft, gc.levelInfo.duration);
    }

    internal void updateUiSlider(float timeleft, float duration)
    {
        if (textTimeLeft is not null)
        {
            var seconds = wholeSeconds(timeleft);
            if (seconds != shownSeconds || !ReferenceEquals(textTimeLeft.Content, shownTimeText))
            {
                shownSeconds = seconds;
                shownTimeText = formatSeconds(seconds);
                textTimeLeft.Content = shownTimeText;
            }
        }
        var v = duration > 0 ? timeleft / duration : 0;
        if (sliderTimeLeft is not null) sliderTimeLeft.Value = v;
        pulseTimeText(timeleft);

        if (v < RED_THRESHOLD)
        {
            if (noticeZone == NoticeZone.Red) return;
            fadeFillTo(fillRed);
            if (textTimeLeft is not null) textTimeLeft.Color = textRed;
            noticeZone = NoticeZone.Red;
            if (!isBlinkedWhileRed)
            {
                alertTiming();
                isBlinkedWhileRed = true;
            }
        }
        else if (v < YELLOW_THRESHOLD)
        {
            if (noticeZone == NoticeZone.Yellow) return;
            fadeFillTo(fillYellow);
            if (textTimeLeft is not null) textTimeLeft.Color = textNormal;
            noticeZone = NoticeZone.Yellow;
        }
        else
        {
            if (noticeZone == NoticeZone.Green) return;
            if (textTimeLeft is not null) textTimeLeft.Color = textNormal;
            // A blink left over from a level that ended in red would otherwise keep flashing the new bar.
            if (sliderFill is not null)
            {
                Tw.Kill(sliderFill);
                sliderFill.Color = fillGreen;
            }
            noticeZone = NoticeZone.Green;
        }
    }

    /// <summary>
    /// The beat of the last seconds: each time the shown second drops, the text swells and settles back
    /// within <see cref="PULSE_DURATION"/>. Worked out from the clock, so it needs no tween and follows pauses.
    /// </summary>
    private void pulseTimeText(float timeleft)
    {
        if (textTimeLeft is null) return;
        var scale = pulseScale(timeleft);
        var go = textTimeLeft.GameObject;
        if (go.LocalScale.X != scale) go.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The clock text's scale at <paramref name="timeleft"/>: 1 outside the last seconds and between beats.</summary>
    public static float pulseScale(float timeleft)
    {
        if (timeleft <= 0 || timeleft > PULSE_SECONDS) return 1;
        var sinceTick = MathF.Ceiling(timeleft) - timeleft;
        if (sinceTick >= PULSE_DURATION) return 1;
        var k = 1 - sinceTick / PULSE_DURATION;
        return 1 + (PULSE_SCALE - 1) * k * k;
    }

    /// <summary>Whole seconds, a started second counting as a whole one; never below 00:00.</summary>
    public static string timeText(float timeleft) => formatSeconds(wholeSeconds(timeleft));

    private static int wholeSeconds(float timeleft) => Math.Max(0, (int)MathF.Ceiling(timeleft));

    // Written digit by digit: the only allocation of a clock tick is the text itself.
    private static string formatSeconds(int seconds) =>
        seconds / 60 > 99
            ? string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60)
            : string.Create(5, seconds, static (span, s) =>
            {
                int m = s / 60, r = s % 60;
                span[0] = (char)('0' + m / 10);
                span[1] = (char)('0' + m % 10);
                span[2] = ':';
                span[3] = (char)('0' + r / 10);
                span[4] = (char)('0' + r % 10);
            });

    private void fadeFillTo(Color color)
    {
        if (sliderFill is null) return;
        Tw.Kill(sliderFill);
        sliderFill.TweenColor(color, COLOR_FADE_DURATION);
    }

    public void alertTiming()
    {
        if (sliderFill is not null)
        {
            var fill = sliderFill;
            // Bound to the fill, so a zone change before the blink starts cancels it with the fill's other tweens.
            // The flash ease stops half way between its ends; the bar must not stay half see-through.
            Tw.DelayedCall(BLINK_DELAY, () => fill.TweenFade(0, BLINK_DURATION).SetEase(Ease.InFlash, overshoot: 50, period: 0.5f)
                    .OnComplete(() => fill.Alpha = 1))
                .SetTarget(fill);
        }
        playAlert();
    }

    private void playAlert() => SoundManager.instance?.playClip(alertSound, 1);

    // ---- look ----------------------------------------------------------------------------------

    public const float HUD_WIDTH = 1080;
    public const float HUD_HEIGHT = 140;
    public const float ICON_X = -180;
    public const float ICON_SIZE = 96;
    /// <summary>Between the clock icon and the bar's left end, so no part of the fill hides under the icon.</summary>
    public const float ICON_GAP = 6;
    private const float BAR_RIGHT = 476;
    private static readonly Color TEXT_OUTLINE = new(0.22f, 0.12f, 0.06f);
    private static readonly Color TEXT_SHADOW = new(0, 0, 0, 0.35f);

    /// <summary>
    /// The HUD strip (1080 x 140, centred pivot): a level badge on the left, a clock icon and the time bar
    /// with its text on the right. The caller anchors it.
    /// </summary>
    public static UiDirectorLevel build(GameObject parent)
    {
        var root = new GameObject("UiDirectorLevel", parent);
        root.Size = new Vector2(HUD_WIDTH, HUD_HEIGHT);
        var res = root.Engine.Resources;
        var bold = res.LoadFont("fonts/Fredoka-Bold");

        var strip = new GameObject("Strip", root);
        strip.Stretch(20, 12, 20, 12);
        var stripPanel = strip.AddComponent<RoundedPanel>();
        stripPanel.Color = new Color(0.16f, 0.20f, 0.36f, 0.78f);
        stripPanel.CornerRadius = 46;
        stripPanel.OutlineColor = new Color(1, 1, 1, 0.35f);
        stripPanel.OutlineThickness = 3;
        stripPanel.ShadowColor = new Color(0, 0, 0, 0.3f);
        stripPanel.ShadowOffset = new Vector2(0, -6);

        var badge = new GameObject("LevelBadge", root);
        badge.Size = new Vector2(250, 92);
        badge.LocalPosition = new Vector3(-HUD_WIDTH / 2 + 44 + 125, 0, 0);
        var badgePanel = badge.AddComponent<RoundedPanel>();
        badgePanel.Color = new Color(1f, 0.60f, 0.18f);
        badgePanel.CornerRadius = 46;
        badgePanel.OutlineColor = new Color(1f, 0.93f, 0.72f);
        badgePanel.OutlineThickness = 4;
        badgePanel.ShadowColor = new Color(0.45f, 0.2f, 0.02f, 0.6f);
        badgePanel.ShadowOffset = new Vector2(0, -6);

        var levelGo = new GameObject("TextLevel", badge);
        levelGo.Stretch(12, 4, 12, 4);
        var levelText = levelGo.AddComponent<Text>();
        styleText(levelText, bold, 46);

        var bar = new GameObject("SliderTimeLeft", root);
        var barLeft = ICON_X + ICON_SIZE / 2 + ICON_GAP;
        bar.Size = new Vector2(BAR_RIGHT - barLeft, 58);
        bar.LocalPosition = new Vector3((BAR_RIGHT + barLeft) / 2, 0, 0);
        var slider = bar.AddComponent<ProgressBar>();
        slider.Background.Color = new Color(0.05f, 0.07f, 0.16f, 0.55f);
        slider.Background.OutlineColor = new Color(1, 1, 1, 0.9f);
        slider.Background.OutlineThickness = 4;
        slider.Value = 1;

        var icon = new GameObject("IconTime", root);
        icon.Size = new Vector2(ICON_SIZE, ICON_SIZE);
        icon.LocalPosition = new Vector3(ICON_X, 2, 0);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = res.LoadSprite("icons/timer");
        iconImage.PreserveAspect = true;

        var timeGo = new GameObject("TextTimeLeft", bar);
        timeGo.Stretch(0, 0, 0, 0);
        var timeText = timeGo.AddComponent<Text>();
        styleText(timeText, bold, 42);
        timeText.Content = "00:00";

        var director = root.AddComponent<UiDirectorLevel>();
        director.textLevel = levelText;
        director.textTimeLeft = timeText;
        director.sliderTimeLeft = slider;
        director.sliderFill = slider.Fill;
        slider.Fill.Color = director.fillGreen;
        director.alertSound = res.LoadClip("sounds/time_alert");
        // Filled by the level-changed event; drawing the clock now would read a level not set up yet.
        levelText.Content = string.Format("Level {0}", 1);
        return director;
    }

    private static void styleText(Text text, Font? font, float size)
    {
        text.Font = font;
        text.FontSize = size;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = Color.White;
        text.Outline = TEXT_OUTLINE;
        text.OutlineWidth = 3;
        text.Shadow = TEXT_SHADOW;
        text.ShadowOffset = new Vector2(0, -4);
        text.AutoShrink = true;
        text.MinFontSize = 24;
    }
}
