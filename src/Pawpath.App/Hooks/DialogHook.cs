using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// Popups and dialogs, once each has opened: "dialog LABEL at x,y" for the two buttons of the two-button dialog,
/// "pause BUTTON at x,y" for each button of the pause popup (by object name), "button LABEL at x,y" for every
/// labelled button of a popup (after "dialog title TEXT" for a titled dialog), "deposit BUTTON at x,y" (paypal,
/// card, close, contact) for the deposit panel, and "waiting on|off" as a waiting overlay comes and goes.
/// </summary>
internal sealed class DialogHook(MomentShots shots) : Component
{
    // The open animation is over by then.
    private const int DIALOG_STILL_FRAMES = 40;
    private const int DEPOSIT_STILL_FRAMES = 40;

    private int dialogFrames;
    private int pausePopupFrames;
    private int depositFrames;
    private bool waitingWasShown;
    // Cached popups whose buttons were reported since they last opened.
    private readonly Dictionary<GameObject, int> popupStillFrames = new();

    protected override void Update()
    {
        watchDialog();
        watchPausePopup();
        watchPopups();
        watchDeposit();
    }

    private void watchDialog()
    {
        var canvas = CanvasGlobal.instance;
        GameObject? go = null;
        if (canvas is not null && canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_TWO_BUTTON, out var cached)) go = cached;
        var dialog = go.IsAlive() && go!.ActiveInHierarchy ? go.GetComponent<Dialog>() : null;
        if (dialog is null || dialog.isAnimating)
        {
            dialogFrames = 0;
            return;
        }
        if (++dialogFrames != DIALOG_STILL_FRAMES) return;
        foreach (var label in new[] { dialog.textButtonLeft, dialog.textButtonRight })
        {
            if (label?.GameObject.Parent is not { } button) continue;
            TestHooks.Write(HookLine.Dialog.Format(label.Content, Engine.Viewport.ToScreen(button.LocalToWorld(Vector2.Zero))));
        }
        shots.In(0, "dialog");
    }

    private void watchPausePopup()
    {
        var canvas = CanvasGlobal.instance;
        GameObject? go = null;
        if (canvas is not null && canvas.GOCache.TryGetValue(nameof(PopupGamePaused), out var cached)) go = cached;
        var popup = go.IsAlive() && go!.ActiveInHierarchy ? go.GetComponent<PopupGamePaused>() : null;
        if (popup is null || popup.isAnimating)
        {
            pausePopupFrames = 0;
            return;
        }
        if (++pausePopupFrames != DIALOG_STILL_FRAMES) return;
        foreach (var button in popup.GameObject.GetComponentsInChildren<Button>())
            TestHooks.Write(HookLine.Pause.Format(button.GameObject.Name, Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero))));
    }

    private void watchPopups()
    {
        var canvas = CanvasGlobal.instance;
        if (canvas is null) return;
        foreach (var go in canvas.GOCache.Values)
        {
            var popup = go.IsAlive() && go.ActiveInHierarchy ? go.GetComponent<Popup>() : null;
            if (popup is null || popup.isAnimating)
            {
                popupStillFrames.Remove(go);
                continue;
            }
            var frames = popupStillFrames.GetValueOrDefault(go) + 1;
            popupStillFrames[go] = frames;
            if (frames != DIALOG_STILL_FRAMES) continue;
            if (popup is Dialog { textTitle: { Content.Length: > 0 } title }) TestHooks.Write(HookLine.DialogTitle.Format(title.Content));
            foreach (var button in go.GetComponentsInChildren<Button>())
            {
                if (button.GameObject.GetComponentsInChildren<Text>().FirstOrDefault() is not { } label || label.Content.Length == 0) continue;
                TestHooks.Write(HookLine.Button.Format(label.Content, Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero))));
            }
        }
    }

    private void watchDeposit()
    {
        var waiting = WaittingUI.HasOpenedUI();
        if (waiting != waitingWasShown)
        {
            waitingWasShown = waiting;
            TestHooks.Write(waiting ? HookLine.WaitingOn : HookLine.WaitingOff);
            if (waiting) shots.In(0, "deposit-waiting");
        }
        if (DepositInfoUI.Instance is not { } panel || !panel.isShown)
        {
            depositFrames = 0;
            return;
        }
        if (++depositFrames != DEPOSIT_STILL_FRAMES) return;
        foreach (var (name, button) in new[] { ("paypal", panel.OnPaypal), ("card", panel.OnCredit), ("close", panel.closeBtn), ("contact", panel.contactUsBtn) })
        {
            if (button is null) continue;
            TestHooks.Write(HookLine.Deposit.Format(name, Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero))));
        }
        shots.In(0, "deposit");
    }
}
