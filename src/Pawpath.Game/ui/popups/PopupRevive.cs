/// <summary>Time is up: watch a rewarded video for more time, or give up. Both answers run after the close animation.</summary>
public class PopupRevive : Popup
{
    public const string AD_PLACEMENT = "revive";

    public Action? reviveCallback;
    public Action? revivingCancelledCallback;

    public PopupRevive setReviveCallback(Action? a)
    {
        reviveCallback = a;
        return this;
    }

    public PopupRevive setReviveCancelledCallback(Action? a)
    {
        revivingCancelledCallback = a;
        return this;
    }

    public void onClickButtonWatch()
    {
        if (isAnimating) return;
        AdHelper.showRewardedVideoValidated(AD_PLACEMENT, () => Close(reviveCallback), () => Close(revivingCancelledCallback));
    }

    public void onClickButtonClose()
    {
        if (isAnimating) return;
        Close(revivingCancelledCallback);
    }

    // Closing without an answer would leave the level ended with nothing on screen: the back key gives up.
    public override bool onBackPress()
    {
        onClickButtonClose();
        return BackPressHandler.BACK_PRESS_ENABLED;
    }
}
