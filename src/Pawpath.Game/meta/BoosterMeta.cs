using System.Collections;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The booster bar's controller: what a tap on a booster does, the four effects, the per-level allowance
/// and the tips that point the player at the Timer and the Hint.
/// </summary>
public partial class BoosterMeta : Component, EventListener<int>, EventListener<OnLastGameRestoredEvent>, EventListener<OnTilesDestroyedEvent>
{
    public const float TIP_TIMER_THRESHOLD = 0.1f;
    public const float ROCKET_LAUNCH_INTERVAL = 0.15f;
    /// <summary>After the last flight lands, the tiles' explosions play before the board moves again.</summary>
    public const float EFFECT_END_DELAY = 0.3f;
    public const float TIP_TIMER_CHECK_INTERVAL = 0.5f;
    public const float TIP_HINT_DELAY = 10f;

    public static BoosterMeta? instance;

    public List<ButtonBooster> listButtonBooster = new();
    public GameObject? buttonBoosterHint;
    /// <summary>The bar behind the buttons; <see cref="layoutBar"/> turns it into a column.</summary>
    public GameObject? bar;
    public CurveTransitionDriver? rocketTransitionDriver;
    public ObjectPooler? fxTipPooler;
    public readonly Dictionary<BoosterType, int> mapBoosterLeft = new();
    private Routine? timerTipRoutine;
    private Routine? hintTipRoutine;

    public bool isTimerTipRunning => timerTipRoutine is { IsRunning: true };
    public bool isHintTipRunning => hintTipRoutine is { IsRunning: true };

    private static TransitionOption fxOption => GameController.rocketTransitionOption;

    protected override void Awake()
    {
        instance = this;
        foreach (var info in BoosterHelper.listBoosterInfo) mapBoosterLeft[info.type] = 0;
    }

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<int>(this);
        EventRegister.StartEventListener<OnLastGameRestoredEvent>(this);
        EventRegister.StartEventListener<OnTilesDestroyedEvent>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<int>(this);
        EventRegister.StopEventListener<OnLastGameRestoredEvent>(this);
        EventRegister.StopEventListener<OnTilesDestroyedEvent>(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    // ---- events --------------------------------------------------------------------------------

    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT)
        {
            fillBoosterLeft();
            showAllButtonBoosters();
            checkToTipBoosterTimer();
        }
        else if (code == GameEvent.ON_NEW_GAME_STARTED)
        {
            showAllButtonBoosters();
        }
    }

    public void OnEvent(OnLastGameRestoredEvent restored)
    {
        foreach (var info in BoosterHelper.listBoosterInfo) BoosterChangedEvent.trigger(info.type);
        fillBoosterLeft();
        showAllButtonBoosters();
    }

    public void OnEvent(OnTilesDestroyedEvent destroyed) => checkToTipBoosterHint();

    // ---- taps ----------------------------------------------------------------------------------

    public void onClickButtonBooster(BoosterType boosterType)
    {
        var info = BoosterHelper.getBoosterInfo(boosterType);
        var gc = GameController.instance;
        if (info is null || gc is null || !gc.isReadyMatching()) return;
        // A booster would move or take the tiles the first-start hint points at, leaving its dim layer
        // holding every tap over a board with no pair left to tap; a rocket fired before the layer is up
        // can still be flying when the hint picks its pair.
        if (TutorialMeta.instance is { isHintPending: true }) return;
        if (BoosterHelper.getBoosterCount(boosterType) > 0) useBooster(boosterType);
        else CanvasGlobal.showPopupShopIap();
    }

    public void useBooster(BoosterType type)
    {
        switch (type)
        {
            case BoosterType.Rocket:
                launchRocketToAllTilesOfRandomKind();
                break;
            case BoosterType.Shuffle:
                shuffleAllTiles();
                break;
            case BoosterType.Hint:
                launchRocketTo2MatchableTiles();
                break;
            case BoosterType.Timer:
                addTime();
                break;
        }
        BoosterHelper.updateBoosterCount(type, -1);
        BoosterChangedEvent.trigger(type);
        mapBoosterLeft[type] = mapBoosterLeft.GetValueOrDefault(type) - 1;
        checkToHideBooster(type);
    }

    // ---- effects -------------------------------------------------------------------------------

    public void launchRocketToAllTilesOfRandomKind()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        var cells = gc.getListCellOfRandomKind();
        gc.setMetaFeaturing();
        var from = buttonOf(BoosterType.Rocket)?.GameObject.Position ?? Vector3.Zero;
        for (var i = 0; i < cells.Count; i++) launchRocketToTile(cells[i], i * ROCKET_LAUNCH_INTERVAL, from);
        scheduleResetMetaFeaturing(cells.Count * ROCKET_LAUNCH_INTERVAL + fxOption.duration + EFFECT_END_DELAY);
    }

    /// <summary>The Timer's seconds, and a "+30 s" rising from the clock (what was really added: the clock is capped).</summary>
    private static void addTime()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        var before = gc.timeleft;
        gc.addToTimeleft(BoosterHelper.BOOSTER_TIMER_ADDING_SECONDS);
        var added = (int)MathF.Round(gc.timeleft - before);
        FloatingTextMeta.instance?.showAtClock(added == BoosterHelper.BOOSTER_TIMER_ADDING_SECONDS ? TIMER_TEXT : $"+{added} s");
    }

    public const string TIMER_TEXT = "+30 s";

    public void shuffleAllTiles()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        gc.shufflePositionAllCells();
        gc.checkForNoMatchable();
        SoundManager.instance?.playClip(SoundManager.instance.shuffle);
    }

    public void launchRocketTo2MatchableTiles()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        var pair = new Pair<Cell, Cell>();
        if (!gc.checkForAnyMatchable(pair, null) || pair.value1 is null || pair.value2 is null) return;
        gc.setMetaFeaturing();
        var from = buttonBoosterHint?.Position ?? Vector3.Zero;
        launchRocketToTile(pair.value1, 0, from, ItemCurveTransition.lightTemplate);
        launchRocketToTile(pair.value2, 0, from, ItemCurveTransition.lightTemplate);
        scheduleResetMetaFeaturing(fxOption.duration + EFFECT_END_DELAY);
    }

    public void launchRocketToTile(Cell cell, float delay, Vector3 fromPos) => launchRocketToTile(cell, delay, fromPos, null);

    /// <summary>As above, flying <paramref name="item"/> (null: the rocket).</summary>
    public void launchRocketToTile(Cell cell, float delay, Vector3 fromPos, Template? item)
    {
        var gc = GameController.instance;
        if (gc is null) return;
        // The board's own bookkeeping: the ticket keeps a late landing off a board started since.
        var ticket = gc.markForRemoval(cell);
        if (delay <= 0) fly(gc, cell, ticket, fromPos, item);
        else Tw.DelayedCall(delay, () => fly(gc, cell, ticket, fromPos, item), realTime: true).SetTarget(this);
    }

    private void fly(GameController gc, Cell cell, int ticket, Vector3 fromPos, Template? item)
    {
        if (!gc.isCurrentBoard(ticket)) return;
        var to = cell.GameObject.Position;
        if (rocketTransitionDriver.IsAlive())
        {
            rocketTransitionDriver!.instantiateTransition(fromPos, to, fxOption, () => destroyTarget(gc, cell, ticket), item);
            return;
        }
        // Without its flight the effect still removes the tile when the flight would have landed.
        Tw.DelayedCall(fxOption.duration, () => destroyTarget(gc, cell, ticket), realTime: true).SetTarget(this);
    }

    private void destroyTarget(GameController gc, Cell cell, int ticket)
    {
        if (!this.IsAlive() || !gc.IsAlive() || !cell.IsAlive()) return;
        gc.destroyMarkedCell(cell, ticket);
    }

    private void scheduleResetMetaFeaturing(float seconds)
    {
        var gc = GameController.instance;
        if (gc is null) return;
        var ticket = gc.boardGeneration;
        Tw.DelayedCall(seconds, () =>
        {
            // A new game or level settled its own state; the old effect has nothing left to give back.
            if (gc.IsAlive() && gc.isCurrentBoard(ticket)) gc.resetMetaFeaturing();
        }, realTime: true).SetTarget(this);
    }

    // ---- per-level allowance -------------------------------------------------------------------

    public void checkToHideBooster(BoosterType type)
    {
        if (mapBoosterLeft.GetValueOrDefault(type) > 0) return;
        buttonOf(type)?.GameObject.SetActive(false);
    }

    public void fillBoosterLeft()
    {
        foreach (var info in BoosterHelper.listBoosterInfo) mapBoosterLeft[info.type] = info.limitEachLevel;
    }

    public void showAllButtonBoosters()
    {
        foreach (var button in listButtonBooster)
            if (button.IsAlive()) button.GameObject.SetActive(true);
    }

    public ButtonBooster? buttonOf(BoosterType type)
    {
        foreach (var button in listButtonBooster)
            if (button.IsAlive() && button.boosterType == type) return button;
        return null;
    }

    // ---- tips ----------------------------------------------------------------------------------

    public void checkToTipBoosterTimer()
    {
        StopRoutine(timerTipRoutine);
        timerTipRoutine = StartRoutine(tipTimerRoutine());
    }

    private IEnumerator tipTimerRoutine()
    {
        var wait = new WaitForSeconds(TIP_TIMER_CHECK_INTERVAL);
        while (true)
        {
            yield return wait;
            var gc = GameController.instance;
            if (gc is not null && gc.isPlaying() && gc.timeleft < gc.levelInfo.duration * TIP_TIMER_THRESHOLD)
            {
                showTipOnBooster(BoosterType.Timer);
                timerTipRoutine = null;
                yield break;
            }
        }
    }

    public void checkToTipBoosterHint()
    {
        StopRoutine(hintTipRoutine);
        hintTipRoutine = StartRoutine(tipHintRoutine());
    }

    private IEnumerator tipHintRoutine()
    {
        var wait = new WaitForSeconds(TIP_HINT_DELAY);
        while (true)
        {
            yield return wait;
            showTipOnBooster(BoosterType.Hint);
        }
    }

    public void showTipOnBooster(BoosterType type)
    {
        var button = buttonOf(type);
        // A button used up for this level is hidden; a tip over its empty slot would point at nothing.
        if (button is null || !button.GameObject.ActiveInHierarchy || fxTipPooler is null) return;
        var tip = fxTipPooler.pullObject();
        tip.Position = button.GameObject.Position;
        if (!tip.ActiveSelf) tip.SetActive(true);
        tip.SetAsLastSibling();
    }
}
