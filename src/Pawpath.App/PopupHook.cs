using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>
/// For screenshots and window tests only: PAWPATH_OPEN_POPUP=PopupGamePaused (or PopupGameOver,
/// PopupRevive, PopupRating) opens that popup once the game scene's board has come in.
/// </summary>
internal sealed class PopupHook : Component
{
    public const string EnvironmentVariable = "PAWPATH_OPEN_POPUP";
    // After the board's fade-in, so the popup sits over a finished scene.
    private const float DELAY = 1.2f;

    public static readonly IReadOnlyList<string> Popups = [nameof(PopupGamePaused), nameof(PopupGameOver), nameof(PopupRevive), nameof(PopupRating)];

    public static string? Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v ? v : null;

    private string popup = "";

    public static void Attach(string popup)
    {
        if (GameController.instance is null) return;
        if (!Popups.Contains(popup))
        {
            Log.Warning($"{EnvironmentVariable}: no popup '{popup}'; one of {string.Join(", ", Popups)}.");
            return;
        }
        var go = new GameObject("PopupHook");
        go.SetActive(false);
        go.AddComponent<PopupHook>().popup = popup;
        go.SetActive(true);
    }

    protected override void Start() => Invoke(open, DELAY);

    private void open()
    {
        switch (popup)
        {
            case nameof(PopupGamePaused):
                // The way a player gets there: the HUD's gear.
                var gear = Engine.Scenes.ActiveScene.Find("Canvas/UiDirectorLevel/ButtonSetting")?.GetComponent<UiDirectorSetting>();
                if (gear is not null) gear.onClick();
                else CanvasGlobal.showPopupGamePaused();
                break;
            case nameof(PopupGameOver):
                GameController.instance?.gameOver();
                break;
            case nameof(PopupRevive):
                CanvasGlobal.showPopupRevive();
                break;
            case nameof(PopupRating):
                CanvasGlobal.showPopupRating();
                break;
        }
    }
}
