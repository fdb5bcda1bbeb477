using Pawpath.Engine;

// Stand-in: the global canvas with its popups and dialogs replaces it.
public class CanvasGlobal
{
    public static CanvasGlobal instance { get; } = new();

    public PopupRevive showPopupRevive() => new();

    public void showPopupGameOver() => Log.Info("Game over");

    public PopupRating showPopupRating() => new();
}

// Stand-in: the revive popup replaces it.
public class PopupRevive
{
    public Action? reviveCallback;
    public Action? revivingCancelledCallback;

    public PopupRevive setReviveCallback(Action action)
    {
        reviveCallback = action;
        return this;
    }

    public PopupRevive setReviveCancelledCallback(Action action)
    {
        revivingCancelledCallback = action;
        return this;
    }
}

// Stand-in: the rating prompt replaces it.
public class PopupRating
{
    public Action? onClosedCallback;
}
