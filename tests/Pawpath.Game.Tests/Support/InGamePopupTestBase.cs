using System.Numerics;
using Pawpath.Engine;

/// <summary>The real game scene on the headless engine, with taps, the back key and the links the game opens.</summary>
public abstract class InGamePopupTestBase : GameTestBase
{
    protected const float FRAME = 1f / 60f;
    protected readonly List<string> openedLinks = new();
    private TurnRig? rigField;

    protected InGamePopupTestBase() => UrlOpener.Override = url =>
    {
        openedLinks.Add(url);
        return true;
    };

    protected TurnRig rig => rigField ??= new TurnRig(engine);

    protected static string code(int gameEvent) => gameEvent.ToString();

    protected void tap(GameObject target)
    {
        var screen = engine.Viewport.ToScreen(centreOf(target));
        backend.Input.PressAt(screen);
        engine.Step(FRAME);
        backend.Input.ReleaseAt(screen);
        engine.Step(FRAME);
    }

    /// <summary>The middle of the object's rectangle, whatever its pivot (popups are unscaled once open).</summary>
    public static Vector2 centreOf(GameObject go) =>
        new(go.Position.X + (0.5f - go.Pivot.X) * go.Size.X, go.Position.Y + (0.5f - go.Pivot.Y) * go.Size.Y);

    protected void pressBack()
    {
        backend.Input.PressKey(Key.Escape);
        engine.Step(FRAME);
    }

    protected void settle() => engine.Advance(0.7f);

    protected static GameObject part(Popup popup, string path) => popup.GameObject.Find("Panel/" + path) ?? throw new InvalidOperationException(path);

    protected GameObject gear => engine.Scenes.ActiveScene.Find(UiDirectorSetting.SCENE_PATH) ?? throw new InvalidOperationException("no gear");

    /// <summary>The player's way in: the HUD's gear, then the open animation.</summary>
    protected PopupGamePaused openPauseByGear()
    {
        _ = rig;
        tap(gear);
        settle();
        return (PopupGamePaused)CanvasGlobal.instance!.GOCache[nameof(PopupGamePaused)].GetComponent<PopupGamePaused>()!;
    }

    protected List<string> textsOnScreen()
    {
        backend.Renderer.RecordTexts = true;
        engine.Step(FRAME);
        return backend.Renderer.TextsDrawn.ToList();
    }
}
