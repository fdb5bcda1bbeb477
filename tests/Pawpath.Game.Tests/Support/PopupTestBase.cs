/*
 * Builds the scene that popup tests run in and supplies pointer, key and text helpers, each of
 * which steps the engine itself so its effect is visible on return. The constructor creates both
 * canvases and runs one frame, so a derived test starts with the scene in place. RecordingPopup
 * serves as a test popup: its template has to be registered under ID first, and its action list
 * then shows what it was told, in order.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>A headless engine with the global canvas, a scene canvas with its blocker and a scene button below the popups.</summary>
public abstract class PopupTestBase : GameTestBase
{
    protected const float FRAME = 1f / 60f;

    protected readonly CanvasGlobal canvas;
    protected readonly CanvasLocal local;
    /// <summary>
    /// Rises only when a tap gets through to the scene button, so an unchanged count shows that the
    /// tap was stopped.
    /// </summary>
    protected int sceneButtonClicks;

    protected PopupTestBase()
    {
        canvas = CanvasGlobal.create();
        var sceneRoot = new GameObject("SceneCanvas");
        sceneRoot.Stretch();
        var button = new GameObject("SceneButton", sceneRoot) { SizeDelta = new Vector2(1080, 1920) };
        button.AddComponent<Image>().RaycastTarget = true;
        button.AddComponent<Button>().OnClick.AddListener(() => sceneButtonClicks++);
        local = CanvasLocal.create(sceneRoot);
        engine.Step(FRAME);
    }

    protected bool localBlockerOn => local.raycastBlocker!.ActiveSelf;

    protected void tap(Vector2 canvasPoint)
    {
        // Press and release get a frame each, so the engine sees the pointer down before it sees
        // it up.
        var screen = engine.Viewport.ToScreen(canvasPoint);
        backend.Input.PressAt(screen);
        engine.Step(FRAME);
        backend.Input.ReleaseAt(screen);
        engine.Step(FRAME);
    }

    protected void tap(GameObject target) => tap(InGamePopupTestBase.centreOf(target));

    protected void pressBack()
    {
        backend.Input.PressKey(Key.Escape);
        engine.Step(FRAME);
    }

    /// <summary>Lets every open and close animation run out.</summary>
    protected void settle() => engine.Advance(0.7f);

    protected static GameObject button(Popup popup, string path) => popup.GameObject.Find("Panel/" + path) ?? throw new InvalidOperationException(path);

    protected List<string> textsOnScreen()
    {
        // Recording must be on before the frame that draws, and it stays on afterwards.
        backend.Renderer.RecordTexts = true;
        engine.Step(FRAME);
        return backend.Renderer.TextsDrawn.ToList();
    }
}

/// <summary>A popup that writes down what happened to it.</summary>
public sealed class RecordingPopup : Popup
{
    public const string ID = "RecordingPopup";
    public readonly List<PopupAction> actions = new();

    public override void onPopupAction(PopupAction action) => actions.Add(action);

    /// <summary>A bare popup (no open and close animation unless asked) under "Popups/RecordingPopup".</summary>
    public static void register(bool animated, bool destroyOnHide = true, bool hideOnTouchOut = false)
    {
        PopupTemplates.register(ID, parent =>
        {
            var (root, popup) = PopupKit.popupRoot<RecordingPopup>(parent, ID);
            popup.destroyOnHide = destroyOnHide;
            popup.hideOnTouchOut = hideOnTouchOut;
            PopupKit.panel(root, 400);
            // The animator is switched off on the finished root, before the popup is handed back,
            // so it never gets a frame to animate.
            if (!animated) root.GetComponent<PopupAnimator>()!.Enabled = false;
            return root;
        });
    }
}
