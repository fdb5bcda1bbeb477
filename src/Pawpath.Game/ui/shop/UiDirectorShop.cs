using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The HUD's shop button; its face stays upright as the device turns.</summary>
public class UiDirectorShop : Component, EventListener<ScreenOrientationChangedEvent>
{
    /// <summary>The gear's size: the main way into the shop carries the weight of the other HUD buttons.</summary>
    public const float BUTTON_SIZE = UiDirectorSetting.BUTTON_SIZE;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<ScreenOrientationChangedEvent>(this);
        // Orientation changes are not heard while disabled, so the button jumps straight to the
        // current angle; a leftover turn would otherwise go on overwriting it.
        Tw.Kill(GameObject);
        GameObject.LocalRotation = ButtonBooster.angleFor(OrientationTracker.currentOrientation);
    }

    protected override void OnDisable() => EventRegister.StopEventListener<ScreenOrientationChangedEvent>(this);

    public void onClick() => CanvasGlobal.showPopupShopIap();

    public void OnEvent(ScreenOrientationChangedEvent changed)
    {
        // A second change can arrive in mid-turn; the running tween is dropped so that two do not
        // pull at the same rotation.
        Tw.Kill(GameObject);
        GameObject.TweenRotate(ButtonBooster.angleFor(changed.screenOrientation), ButtonBooster.TURN_DURATION);
    }

    /// <summary>A round cart button at <paramref name="position"/> on <paramref name="parent"/>.</summary>
    public static UiDirectorShop build(GameObject parent, Vector3 position)
    {
        var go = new GameObject("ButtonShop", parent) { SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE), LocalPosition = position };
        go.SetActive(false);
        var disc = go.AddComponent<RoundedPanel>();
        // The gear's orange disc: a grey cart on a muted one read as a button that is switched off.
        disc.Color = PopupKit.ORANGE;
        disc.CornerRadius = BUTTON_SIZE / 2;
        disc.OutlineColor = new Color(1f, 0.93f, 0.72f);
        disc.OutlineThickness = 4;
        disc.ShadowColor = new Color(0.45f, 0.2f, 0.02f, 0.6f);
        disc.ShadowOffset = new Vector2(0, -6);
        disc.RaycastTarget = true;
        var icon = new GameObject("Icon", go) { SizeDelta = new Vector2(60, 60) };
        var image = icon.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/shop");
        image.PreserveAspect = true;
        var shop = go.AddComponent<UiDirectorShop>();
        go.AddComponent<Button>().OnClick.AddListener(shop.onClick);
        go.AddComponent<ButtonSoundAgent>();
        go.SetActive(true);
        return shop;
    }
}
