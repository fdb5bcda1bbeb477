using Pawpath.Engine;
using Quillmar;

namespace Pawpath.App.Hooks;

/// <summary>
/// The level as it goes: "clock N" whenever the clock's shown second changes, "paused" and "resumed", "praise WORD"
/// as a praise word appears, "level completed", "banner TEXT" as the level-complete banner comes up, and on a first
/// start "tutorial pair at x1,y1 x2,y2" when the hint points at its pair and "tutorial done" once it is lifted.
/// </summary>
internal sealed class LevelHook(MomentShots shots) : Component, EventListener<int>
{
    // Frames after the moment, so each picture shows the effect fully in: the praise word at full size, the
    // bonus pop-up at its biggest over the board.
    private const int PRAISE_SHOT_DELAY = 24;
    private const int BONUS_SHOT_DELAY = 55;

    private readonly HashSet<WowFx> praisesShown = new();
    private TutorialMeta? reportedTutorial;
    private bool bannerReported;
    private int shownClock = -1;

    protected override void OnEnable() => EventRegister.StartEventListener<int>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<int>(this);

    public void OnEvent(int code)
    {
        if (code == GameEvent.GAME_PAUSED) TestHooks.Write(HookLine.Paused);
        if (code == GameEvent.GAME_RESUMED) TestHooks.Write(HookLine.Resumed);
        if (code == GameEvent.ON_LEVEL_COMPLETED)
        {
            TestHooks.Write(HookLine.LevelCompleted);
            shots.In(BONUS_SHOT_DELAY, "bonus");
        }
    }

    protected override void Update()
    {
        watchPraise();
        reportTutorial();
        watchBanner();
        watchClock();
    }

    private void watchPraise()
    {
        if (WowMeta.instance is not { } wow) return;
        foreach (var fx in wow.GameObject.GetComponentsInChildren<WowFx>(includeInactive: true))
        {
            if (!fx.GameObject.ActiveInHierarchy)
            {
                praisesShown.Remove(fx);
                continue;
            }
            if (!praisesShown.Add(fx)) continue;
            TestHooks.Write(HookLine.Praise.Format(fx.word?.Content));
            shots.In(PRAISE_SHOT_DELAY, "praise");
        }
    }

    private void reportTutorial()
    {
        if (reportedTutorial is not null)
        {
            if (reportedTutorial.IsAlive()) return;
            reportedTutorial = null;
            TestHooks.Write(HookLine.TutorialDone);
            return;
        }
        var tutorial = TutorialMeta.instance;
        var gc = GameController.instance;
        if (gc is null || tutorial is not { isShowingHint: true, pairMatchableCell: { } hinted }) return;
        reportedTutorial = tutorial;
        TestHooks.Write(HookLine.TutorialPair.Format(BoardHook.ScreenOf(gc, hinted.value1), BoardHook.ScreenOf(gc, hinted.value2)));
    }

    private void watchBanner()
    {
        var showing = LevelCompleteMeta.instance is { isShowing: true };
        if (showing && !bannerReported) TestHooks.Write(HookLine.Banner.Format(LevelCompleteMeta.instance!.textBanner?.Content));
        bannerReported = showing;
    }

    private void watchClock()
    {
        if (GameController.instance is not { } gc) return;
        var shown = Math.Max(0, (int)MathF.Ceiling(gc.timeleft));
        if (shown == shownClock) return;
        shownClock = shown;
        TestHooks.Write(HookLine.Clock.Format(shown));
    }
}
