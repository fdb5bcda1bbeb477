// Stand-in until the in-game popups land: no video yet, closing gives up reviving.
public class PopupRevive : Popup
{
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

    public void onClickButtonClose()
    {
        Close(revivingCancelledCallback);
    }
}
