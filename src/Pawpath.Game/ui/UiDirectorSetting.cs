using System.Numerics;
using Pawpath.Engine;

/// <summary>The HUD's settings button: pauses the game and opens the pause popup.</summary>
public class UiDirectorSetting : Component
{
    public const float BUTTON_SIZE = 92f;
    /// <summary>Room between the button and the HUD strip's right end.</summary>
    public const float RIGHT_INSET = 34f;
    public const float GAP_TO_CLOCK = 18f;
    /// <summary>Where the game scene keeps the gear (test hooks look it up there).</summary>
    public const string SCENE_PATH = "Canvas/Hud/UiDirectorLevel/ButtonSetting";

    // The desktop's pause keys; Escape stays the back key and does nothing without a popup.
    protected override void Update()
    {
        if (!GameInput.GetKeyDown(Key.P) && !GameInput.GetKeyDown(Key.Pause)) return;
        if (CanvasGlobal.instance is not { } canvas || canvas.isAnyPopupOpen()) return;
        onClick();
    }

    public void onClick()
    {
        var gc = GameController.instance;
        // Nothing to pause once the game has ended, and a second tap must not stack a second pause.
        if (gc is not null && gc.gameState is GameState.Ended or GameState.Paused) return;
        gc?.pauseGame();
        CanvasGlobal.showPopupGamePaused();
    }

    /// <summary>The gear at the right end of the level HUD; the clock bar gives up the room it needs.</summary>
    public static UiDirectorSetting build(GameObject hud)
    {
        var go = new GameObject("ButtonSetting", hud) { SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE) };
        go.SetActive(false);
        var x = hud.Size.X / 2 - RIGHT_INSET - BUTTON_SIZE / 2;
        go.LocalPosition = new Vector3(x, 0, 0);
        var disc = go.AddComponent<RoundedPanel>();
        disc.Color = Color.FromBytes(0xF0, 0x8A, 0x3C);
        disc.CornerRadius = BUTTON_SIZE / 2;
        disc.OutlineColor = new Color(1f, 0.93f, 0.72f);
        disc.OutlineThickness = 4;
        disc.ShadowColor = new Color(0.45f, 0.2f, 0.02f, 0.6f);
        disc.ShadowOffset = new Vector2(0, -6);
        disc.RaycastTarget = true;
        var icon = new GameObject("Icon", go) { SizeDelta = new Vector2(60, 60) };
        var image = icon.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/settings");
        image.PreserveAspect = true;
        var setting = go.AddComponent<UiDirectorSetting>();
        go.AddComponent<Button>().OnClick.AddListener(setting.onClick);
        go.AddComponent<ButtonSoundAgent>();

        if (hud.GetComponent<UiDirectorLevel>()?.sliderTimeLeft?.GameObject is { } bar)
        {
            var left = bar.LocalPosition.X - bar.Size.X / 2;
            var right = Math.Min(bar.LocalPosition.X + bar.Size.X / 2, x - BUTTON_SIZE / 2 - GAP_TO_CLOCK);
            if (right > left)
            {
                bar.Size = bar.Size with { X = right - left };
                bar.LocalPosition = bar.LocalPosition with { X = (left + right) / 2 };
            }
        }
        go.SetActive(true);
        return setting;
    }
}
