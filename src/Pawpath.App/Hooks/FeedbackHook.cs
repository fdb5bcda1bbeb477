using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// The feel of input: "shake r,c" when a tile starts its wrong-tap shake, "hover Kind" when a booster button takes
/// the mouse's hover, "cursor hand|default" when the pointer's shape changes, "floating TEXT at x,y" when a floating
/// text such as the Timer's "+30 s" appears, "toast TEXT" when a toast comes up and "reshuffled" when a stuck board
/// was reshuffled in play (with its toast).
/// </summary>
internal sealed class FeedbackHook(MomentShots shots) : Component
{
    // A quarter into the shake its swing is at its widest.
    private const int SHAKE_SHOT_DELAY = 5;

    private readonly HashSet<Cell> shaking = new();
    private readonly HashSet<BoosterType> hovered = new();
    private readonly HashSet<FloatingText> floating = new();
    private bool handCursor;
    private string? shownToast;

    protected override void OnEnable() => Log.Written += onLog;

    protected override void OnDisable() => Log.Written -= onLog;

    // The reshuffle's own log line; one while the board is built or restored is nobody's news.
    private void onLog(LogLevel level, string text)
    {
        if (!text.StartsWith("shuffle: ", StringComparison.Ordinal)) return;
        // The toast follows the line in the same call; look once it had its chance.
        Invoke(() =>
        {
            if (CanvasGlobal.instance?.toast is { } t && t.GameObject.ActiveSelf && t.textMessage?.Content == GameController.TOAST_RESHUFFLE) TestHooks.Write(HookLine.Reshuffled);
        }, 0f);
    }

    protected override void Update()
    {
        var toast = CanvasGlobal.instance?.toast;
        var message = toast is not null && toast.GameObject.ActiveInHierarchy ? toast.textMessage?.Content : null;
        if (message != shownToast)
        {
            shownToast = message;
            if (message is not null) TestHooks.Write(HookLine.Toast.Format(message));
        }
        if (Engine.Input.OverClickable != handCursor)
        {
            handCursor = Engine.Input.OverClickable;
            TestHooks.Write(handCursor ? HookLine.CursorHand : HookLine.CursorDefault);
        }
        if (BoosterMeta.instance is { } meta)
        {
            foreach (var button in meta.listButtonBooster)
            {
                var isHovered = button.GameObject.GetComponent<Button>() is { IsHovered: true };
                if (isHovered && hovered.Add(button.boosterType)) TestHooks.Write(HookLine.Hover.Format(button.boosterType.ToString()));
                else if (!isHovered) hovered.Remove(button.boosterType);
            }
        }
        if (FloatingTextMeta.instance?.pool is { } texts)
        {
            foreach (var go in texts.pool)
            {
                if (go.GetComponent<FloatingText>() is not { } text) continue;
                if (!go.ActiveInHierarchy) floating.Remove(text);
                else if (floating.Add(text)) TestHooks.Write(HookLine.Floating.Format(text.text?.Content, Engine.Viewport.ToScreen(go.LocalToWorld(Vector2.Zero))));
            }
        }
        if (GameController.instance is not { } gc) return;
        foreach (var cell in gc.cellMatrix)
        {
            if (cell is null) continue;
            if (cell.isShaking && shaking.Add(cell))
            {
                TestHooks.Write(HookLine.Shake.Format(cell.row, cell.col));
                shots.In(SHAKE_SHOT_DELAY, "wrongtap");
            }
            else if (!cell.isShaking) shaking.Remove(cell);
        }
    }
}
