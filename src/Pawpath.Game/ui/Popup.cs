using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The base of every modal window: opened over a dim background, animated in and out, closed by its
/// buttons, a tap outside or the back key, then destroyed or kept (deactivated) for the next open.
/// </summary>
public class Popup : Component, BackPressListener
{
    public const float DIM_FADE_IN_DURATION = 0.4f;
    public const float DIM_FADE_OUT_DURATION = 0.2f;
    public const float ANIMATED_CLOSE_DURATION = 0.5f;
    public const string BACKGROUND_NAME = "PopupBackground";

    public Color backgroundColor = Color.FromBytes(29, 20, 48, 230);
    public bool hasPrivateBackground;
    public bool hideOnTouchOut;
    public bool destroyOnHide = true;
    public bool preventCaching;
    public GameObject? dimBackground;
    public Action<PopupAction>? popupListener;
    public Action? onClosedCallback;
    public bool isAnimating;

    /// <summary>Reopened while it was closing, so the cache now holds a fresh copy: this one is destroyed once closed.</summary>
    internal bool leftByCache;

    private Image? dimImage;

    /// <summary>The open and close animation; a switched-off one counts as none.</summary>
    protected PopupAnimator? animator => GameObject.GetComponent<PopupAnimator>() is { Enabled: true } a ? a : null;

    public virtual void Open()
    {
        CanvasGlobal.instance?.turnOnLocalRaycastBlocker();
        if (!hasPrivateBackground && !dimBackground.IsAlive()) addBackground();
        GameObject.SetAsLastSibling();
        StartRoutine(preOpen());
        if (animator is { } a) a.play(PopupAnimator.STATE_OPEN);
        else animateOpenScripting();
    }

    private IEnumerator preOpen()
    {
        yield return null;
        popupListener?.Invoke(PopupAction.PreOpen);
        onPopupAction(PopupAction.PreOpen);
    }

    public virtual void animateOpenScripting()
    {
    }

    public virtual void animateCloseScripting()
    {
        StartRoutine(closing(0));
    }

    protected void addBackground()
    {
        var parent = GameObject.Parent;
        var bg = new GameObject(BACKGROUND_NAME, parent);
        bg.SetActive(false);
        dimImage = bg.AddComponent<Image>();
        dimImage.RaycastTarget = true;
        dimImage.Color = backgroundColor.WithAlpha(0);
        bg.LocalScale = Vector3.One;
        fillCanvas(bg, parent);
        bg.SetAsLastSibling();
        if (hideOnTouchOut) bg.AddComponent<TouchDownOneTime>().onTouchDown = Close;
        bg.SetActive(true);
        dimImage.TweenFade(backgroundColor.A, DIM_FADE_IN_DURATION).SetEase(Ease.Linear);
        dimBackground = bg;
    }

    /// <summary>Covers the whole window whatever the parent's rectangle.</summary>
    private static void fillCanvas(GameObject go, GameObject? parent)
    {
        if (coversCanvas(parent))
        {
            go.Stretch();
            return;
        }
        var visible = go.Engine.Viewport.VisibleCanvas;
        go.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        go.Size = new Vector2(visible.Width, visible.Height);
        go.Position = Vector3.Zero;
    }

    private static bool coversCanvas(GameObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.AnchorMin != Vector2.Zero || o.AnchorMax != Vector2.One || o.SizeDelta != Vector2.Zero
                || o.LocalPosition.X != 0 || o.LocalPosition.Y != 0 || o.LocalScale != Vector3.One || o.LocalRotation != 0)
                return false;
        return true;
    }

    protected void removeDimBackground(float duration)
    {
        if (hasPrivateBackground || !dimBackground.IsAlive() || dimImage is null) return;
        Tw.Kill(dimBackground!);
        dimImage.TweenFade(0, duration).SetEase(Ease.Linear);
    }

    public void Close() => closeInternal();

    public void Close(Action? onClosed)
    {
        // Mid-close the first caller's callback stands; a second one would silently drop it.
        if (isAnimating) return;
        onClosedCallback = onClosed;
        closeInternal();
    }

    public void closeInternal()
    {
        // A second close while the first is running (a double tap, the back key mid-animation) changes nothing.
        if (isAnimating || !IsActiveAndEnabled) return;
        isAnimating = true;
        if (animator is { } a)
        {
            a.play(PopupAnimator.STATE_CLOSE);
            removeDimBackground(DIM_FADE_OUT_DURATION);
            StartRoutine(closing(ANIMATED_CLOSE_DURATION));
        }
        else animateCloseScripting();
    }

    protected IEnumerator closing(float duration)
    {
        popupListener?.Invoke(PopupAction.PreClose);
        onPopupAction(PopupAction.PreClose);
        yield return new WaitForSeconds(duration);
        if (dimBackground.IsAlive()) GameObject.Destroy(dimBackground);
        dimBackground = null;
        dimImage = null;
        var listener = popupListener;
        popupListener = null;
        listener?.Invoke(PopupAction.Closed);
        var closed = onClosedCallback;
        onClosedCallback = null;
        closed?.Invoke();
        onPopupAction(PopupAction.Closed);
        CanvasGlobal.instance?.checkToTurnOffLocalRaycastBlocker(GameObject);
        isAnimating = false;
        // Kept only for reuse through the cache, which no longer knows it.
        if (leftByCache) GameObject.Destroy(GameObject);
        else disablePopup();
    }

    public virtual void disablePopup()
    {
        if (destroyOnHide) GameObject.Destroy(GameObject);
        else GameObject.SetActive(false);
    }

    public virtual void onPopupAction(PopupAction action)
    {
    }

    public void setPopupListener(Action<PopupAction>? listener) => popupListener = listener;

    public void setOnClosedListener(Action? onClosed) => onClosedCallback = onClosed;

    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable()
    {
        BackPressHandler.removeListener(this);
        // Closing stopped halfway (the popup switched off from outside) leaves nothing half done.
        isAnimating = false;
    }

    protected override void OnDestroy()
    {
        if (dimBackground.IsAlive()) GameObject.Destroy(dimBackground);
    }

    public virtual bool onBackPress()
    {
        closeInternal();
        return BackPressHandler.BACK_PRESS_ENABLED;
    }
}
