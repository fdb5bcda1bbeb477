using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Quillmar;

namespace Pawpath.App.Hooks;

/// <summary>
/// Ads: "ad open Rewarded|Interstitial NETWORK" (with "ad skip at x,y" for a video) and "ad closed finished|early"
/// for every full-screen ad the simulated networks put up and take down, in any scene; in the game scene also
/// "ad event ACTION FORMAT" for every ad event, "ad ready Rewarded" / "ad not ready Rewarded" when that changes
/// and "ad close at x,y" once a finished ad shows its close button.
/// </summary>
internal sealed class AdHook : Component, EventListener<AdActionEvent>
{
    private bool rewardedReady;
    private FullScreenAdView? reportedClose;

    public static void Watch()
    {
        FullScreenAdView.Opened += view =>
        {
            TestHooks.Write(HookLine.AdOpen.Format(view.rewarded, view.network));
            if (view.buttonSkip is { } skip) TestHooks.Write(HookLine.AdSkip.Format(TestHooks.ScreenOf(skip)));
        };
        FullScreenAdView.Closed += view => TestHooks.Write(view.finished ? HookLine.AdClosedFinished : HookLine.AdClosedEarly);
    }

    protected override void OnEnable() => EventRegister.StartEventListener<AdActionEvent>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<AdActionEvent>(this);

    public void OnEvent(AdActionEvent e) => TestHooks.Write(HookLine.AdEvent.Format(e.adAction.ToString(), e.adFormat.ToString()));

    protected override void Update()
    {
        var ready = AdManager.existing is not null && AdManager.isRewardedAdReady();
        if (ready != rewardedReady)
        {
            rewardedReady = ready;
            TestHooks.Write(ready ? HookLine.RewardedReady : HookLine.RewardedNotReady);
        }
        var view = FullScreenAdView.showing;
        if (view is null || !view.finished || view == reportedClose || view.buttonClose is not { } close) return;
        reportedClose = view;
        TestHooks.Write(HookLine.AdClose.Format(TestHooks.ScreenOf(close)));
    }
}
