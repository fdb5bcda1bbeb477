/// <summary>
/// Time is up: watch a rewarded video for more time, or give up. Both answers run after the close animation;
/// only giving up ends the game. A video that was skipped or could not be shown leaves the choice open.
/// </summary>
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
        // No reward is not a choice to give up: the player may watch again or say no.
        AdHelper.showRewardedVideoValidated(AD_PLACEMENT, () => Close(reviveCallback), null);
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
