/*
 * Runs a chain of steps from tap to tap: Awake prepares the items and shows the first, nextTut
 * hides the current step and schedules the following one, and after the last step or a skip, close
 * waits briefly, destroys the object and raises the ended callback. showTut and hideTut do the
 * fading and share pendingShows, which holds the shows whose delay is still running. The flags
 * isTransitioning and closing decide whether a tap counts. The receiver and the items must be
 * assigned before Awake runs, which is why build keeps its root inactive until then.
 */
using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// Plays a tutorial template's steps one after another: a tap anywhere moves on, a skip button ends it.
/// Steps wait and fade in real time, so a paused game does not hold them.
/// </summary>
public class TutorialDirector : Component
{
    public const float FADE_DURATION = 0.3f;
    /// <summary>Taps this soon after the tutorial appears do not cut into a step that is still fading in.</summary>
    public const float MIN_LIFETIME_BEFORE_NEXT = 0.7f;
    /// <summary>
    /// Longer than FADE_DURATION (0.5 s against 0.3 s), so the last card has faded out before
    /// closeRoutine destroys the object.
    /// </summary>
    public const float CLOSE_DELAY = 0.5f;

    public TouchDownOneTime? touchReceiver;
    public List<TutorialItem> tutorialItems = new();
    public Action? onTutEndedOrSkipped;
    public Action<int>? onCompleteAStep;
    public int currentIndex;
    public bool isTransitioning;
    /// <summary>
    /// The real-time moment of Awake, not a duration; canGoNextTut subtracts it from the current
    /// time.
    /// </summary>
    public float lifeTime;

    private bool closing;
    /// <summary>
    /// Keyed by step index; an entry goes when its show runs or when cancelPendingShow kills it.
    /// </summary>
    private readonly Dictionary<int, Tween> pendingShows = new();

    public bool isClosing => closing;

    protected override void Awake()
    {
        setupTutorials();
        lifeTime = Time.RealtimeSinceStartup;
    }

    public virtual void setupTutorials()
    {
        if (touchReceiver is not null) touchReceiver.onTouchDown = nextTut;
        foreach (var item in tutorialItems)
        {
            item.canvasGroup?.GameObject.SetActive(false);
            item.buttonSkip?.OnClick.AddListener(skipTuts);
        }
        currentIndex = 0;
        if (tutorialItems.Count > 0) showTut(0, 0, null);
    }

    public void showTut(int index, float delay, Action? onComplete)
    {
        if (index < 0 || index >= tutorialItems.Count) return;
        var item = tutorialItems[index];
        void show()
        {
            pendingShows.Remove(index);
            var group = item.canvasGroup;
            if (group is null || !group.GameObject.IsAlive())
            {
                // A step without a living group still reports completion, so nextTut's callback
                // can clear isTransitioning.
                onComplete?.Invoke();
                return;
            }
            group.GameObject.SetActive(true);
            group.BlocksRaycasts = true;
            // A fade-out still running from hideTut would pull against the fade-in and end by
            // deactivating the object.
            Tw.Kill(group);
            group.Alpha = 0;
            group.TweenFade(1, FADE_DURATION).SetRealTime().OnComplete(() => onComplete?.Invoke());
        }
        if (delay <= 0)
        {
            show();
            return;
        }
        cancelPendingShow(index);
        pendingShows[index] = Tw.DelayedCall(delay, show, realTime: true).SetTarget(GameObject);
    }

    public void hideTut(int index)
    {
        if (index < 0 || index >= tutorialItems.Count) return;
        // A step left before it appeared must not pop up later over the next one.
        cancelPendingShow(index);
        var group = tutorialItems[index].canvasGroup;
        if (group is null || !group.GameObject.IsAlive()) return;
        // Cut at once, not at the fade's end, so the leaving card's skip button takes no more
        // taps.
        group.BlocksRaycasts = false;
        Tw.Kill(group);
        group.TweenFade(0, FADE_DURATION).SetRealTime().OnComplete(() =>
        {
            if (group.GameObject.IsAlive()) group.GameObject.SetActive(false);
        });
    }

    private void cancelPendingShow(int index)
    {
        if (pendingShows.Remove(index, out var pending)) pending.Kill();
    }

    /// <summary>
    /// With isTransitioning false at the start, a first tap at 0.2 s counts; a second at 0.4 s is
    /// refused while the next step is still on its way. Past 0.7 s taps count even in
    /// mid-transition.
    /// </summary>
    public bool canGoNextTut() => Time.RealtimeSinceStartup - lifeTime > MIN_LIFETIME_BEFORE_NEXT || !isTransitioning;

    public virtual void nextTut()
    {
        if (closing || !canGoNextTut()) return;
        isTransitioning = true;
        hideTut(currentIndex);
        onCompleteAStep?.Invoke(currentIndex);
        // With an empty list this compares 0 with -1, so the first tap closes the tutorial.
        if (currentIndex >= tutorialItems.Count - 1)
        {
            close();
            return;
        }
        currentIndex++;
        var shown = currentIndex;
        // The added fade time lets the old card vanish first: a step with delay 0.5 starts to
        // appear after 0.8 s.
        showTut(shown, tutorialItems[shown].delay + FADE_DURATION, () =>
        {
            // A late completion of an earlier step must not clear the flag while a newer one is
            // still coming in.
            if (currentIndex == shown) isTransitioning = false;
        });
    }

    /// <summary>
    /// Ends through the same close as the last step, but without raising onCompleteAStep for the
    /// step left.
    /// </summary>
    public void skipTuts()
    {
        if (closing) return;
        hideTut(currentIndex);
        close();
    }

    private void close()
    {
        // Set before the wait begins, so taps or skips during it cannot start a second close.
        closing = true;
        StartRoutine(closeRoutine());
    }

    private IEnumerator closeRoutine()
    {
        yield return new WaitForSecondsRealtime(CLOSE_DELAY);
        GameObject.Destroy(GameObject);
        onEnded();
    }

    public virtual void onEnded() => onTutEndedOrSkipped?.Invoke();

    // ---- building ----------------------------------------------------------------------------------

    /// <summary>
    /// A plain tutorial: a full-screen tap catcher and one centred card per step, each with its text and,
    /// when <c>skip</c> is set, a skip button. Registered templates use it as their builder.
    /// </summary>
    public static GameObject build(GameObject? parent, string name, params (string text, float delay, bool skip)[] steps)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.Stretch();
        var catcher = root.AddComponent<Image>();
        catcher.Color = Color.Clear;
        // The image is invisible and exists to be hit by taps anywhere on the screen.
        catcher.RaycastTarget = true;
        var receiver = root.AddComponent<TouchDownOneTime>();
        var items = new List<TutorialItem>();
        for (var i = 0; i < steps.Length; i++)
        {
            var (text, delay, skip) = steps[i];
            items.Add(buildStep(root, $"Step{i}", text, delay, skip));
        }
        var director = root.AddComponent<TutorialDirector>();
        director.touchReceiver = receiver;
        director.tutorialItems = items;
        root.SetActive(true);
        return root;
    }

    private static TutorialItem buildStep(GameObject root, string name, string text, float delay, bool skip)
    {
        var step = new GameObject(name, root);
        step.Stretch();
        var group = step.AddComponent<CanvasGroup>();
        var card = new GameObject("Card", step) { SizeDelta = new Vector2(860, skip ? 420 : 300) };
        var panel = card.AddComponent<RoundedPanel>();
        panel.Color = PopupKit.CREAM;
        panel.CornerRadius = 48;
        panel.OutlineColor = PopupKit.PANEL_OUTLINE;
        panel.OutlineThickness = 6;
        panel.ShadowColor = PopupKit.SHADOW;
        panel.ShadowOffset = new Vector2(0, -12);
        var label = new GameObject("Text", card) { SizeDelta = new Vector2(760, 200) };
        // Raised by 70 when there is a skip button, to leave room for the button row at -110.
        label.LocalPosition = new Vector3(0, skip ? 70 : 0, 0);
        var t = label.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 52;
        t.Color = PopupKit.INK;
        t.Alignment = TextAlign.MiddleCenter;
        t.WordWrap = true;
        t.AutoShrink = true;
        t.MinFontSize = 30;
        Button? skipButton = null;
        if (skip)
        {
            var row = new GameObject("Buttons", card) { LocalPosition = new Vector3(0, -110, 0) };
            // The click handler is empty here because setupTutorials adds skipTuts to the button
            // later.
            skipButton = PopupKit.pillButton(row, "ButtonSkip", "Skip", ButtonStyle.Secondary, null, 0, () => { }, out _, 320);
        }
        return new TutorialItem { delay = delay, canvasGroup = group, buttonSkip = skipButton };
    }
}
