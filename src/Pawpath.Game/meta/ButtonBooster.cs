using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// One booster button: its count badge, its empty-stock face, and a face kept upright as the device turns. Boosters
/// bought while the shop or the checkout covers the board are counted up on the badge once the player is back on it.
/// </summary>
public class ButtonBooster : Component, EventListener<BoosterChangedEvent>, EventListener<ScreenOrientationChangedEvent>
{
    public const float TURN_DURATION = 0.5f;
    /// <summary>Seconds between two steps of a badge counting up to its new stock.</summary>
    public const float COUNT_UP_STEP = 0.08f;
    /// <summary>A count-up takes at most this many steps, however many boosters came in.</summary>
    public const int COUNT_UP_MAX_STEPS = 10;

    public BoosterType boosterType;
    public ItemNode? nodeCount_Ad;
    public Text? textCount;
    /// <summary>The count the badge shows: behind the stock while a count-up is held or running.</summary>
    public int shownCount;
    private float untilNextStep;
    private int step;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<BoosterChangedEvent>(this);
        EventRegister.StartEventListener<ScreenOrientationChangedEvent>(this);
        // A button hidden for the rest of a level hears no stock changes and no turns of the device;
        // it catches up when shown again (and a new one faces the way the device already is).
        Tw.Kill(GameObject);
        GameObject.LocalRotation = angleFor(OrientationTracker.currentOrientation);
        if (Started) updateUI();
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<BoosterChangedEvent>(this);
        EventRegister.StopEventListener<ScreenOrientationChangedEvent>(this);
    }

    protected override void Start() => updateUI();

    public void updateUI()
    {
        if (nodeCount_Ad is null) return;
        var count = BoosterHelper.getBoosterCount(boosterType);
        // Bought behind the shop: the badge keeps the old count for the player to watch it rise.
        if (count > shownCount && Started && boardCovered) return;
        show(count);
    }

    /// <summary>True while the shop or a checkout panel stands between the player and the board.</summary>
    public static bool boardCovered =>
        CheckoutPanels.anyShown || (CanvasGlobal.instance.IsAlive() && CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());

    /// <summary>True while the badge is behind the stock, waiting for the board or counting up.</summary>
    public bool isCountingUp => shownCount < BoosterHelper.getBoosterCount(boosterType);

    private void show(int count)
    {
        shownCount = count;
        step = 0;
        nodeCount_Ad?.setPositive(count > 0);
        if (textCount is not null) textCount.Content = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        pressByKey();
        countUp();
    }

    // 1 to 4 press the bar's buttons from its start, as a click on them would (Ctrl with them turns the device).
    private void pressByKey()
    {
        var index = BoosterMeta.instance?.listButtonBooster.IndexOf(this) ?? -1;
        if (index is < 0 or > 3) return;
        if (!GameInput.GetKeyDown(Key.D1 + index) || Engine.Input.FocusedField is not null) return;
        if (GameInput.GetKey(Key.LeftControl) || GameInput.GetKey(Key.RightControl)) return;
        if (GameObject.GetComponent<Button>() is { } button) Engine.Input.Navigator.Press(button);
    }

    private void countUp()
    {
        var target = BoosterHelper.getBoosterCount(boosterType);
        if (shownCount >= target || nodeCount_Ad is null)
        {
            if (shownCount > target) show(target);
            return;
        }
        if (boardCovered)
        {
            untilNextStep = COUNT_UP_STEP;
            return;
        }
        untilNextStep -= Time.UnscaledDeltaTime;
        if (untilNextStep > 0) return;
        untilNextStep = COUNT_UP_STEP;
        if (step == 0) step = Math.Max(1, (target - shownCount + COUNT_UP_MAX_STEPS - 1) / COUNT_UP_MAX_STEPS);
        var next = Math.Min(target, shownCount + step);
        var pace = step;
        show(next);
        if (next < target) step = pace;
        // Each step pops the badge, so the eye finds the one that changed.
        if (textCount?.GameObject.Parent is { } badge)
        {
            Tw.Kill(badge);
            badge.LocalScale = System.Numerics.Vector3.One;
            badge.TweenPunchScale(new System.Numerics.Vector3(0.35f, 0.35f, 0), COUNT_UP_STEP * 0.9f).SetTarget(badge);
        }
    }

    public void onClick() => BoosterMeta.instance?.onClickButtonBooster(boosterType);

    public void OnEvent(BoosterChangedEvent changed)
    {
        if (changed.boosterType == boosterType) updateUI();
    }

    public void OnEvent(ScreenOrientationChangedEvent changed)
    {
        Tw.Kill(GameObject);
        GameObject.TweenRotate(angleFor(changed.screenOrientation), TURN_DURATION);
    }

    public static float angleFor(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => 180f,
        ScreenOrientation.LandscapeLeft => -90f,
        ScreenOrientation.LandscapeRight => 90f,
        _ => 0f,
    };
}
