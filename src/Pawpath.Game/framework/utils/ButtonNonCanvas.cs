using Pawpath.Engine;

namespace Quillmar;

/// <summary>
/// A button for objects outside the UI canvas, driven by the engine's pointer events on its object (a
/// raycast-target graphic is its collider): a press selects it, a release over the same object is a click.
/// The handle… methods are the same steps for callers that track the pointer themselves (hover included).
/// </summary>
public class ButtonNonCanvas : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IClickable
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    /// <summary>The button that took the last press; pressing another one deselects it.</summary>
    public static ButtonNonCanvas? selected { get; private set; }

    public Transition transition = Transition.ColorTint;
    public ButtonColors colors = ButtonColors.defaultColors;
    public ButtonSpriteState spriteState;
    public ButtonAnimationTriggers animationTriggers = ButtonAnimationTriggers.defaultTriggers;
    public Graphic? targetGraphic;
    public Action? onClick;

    /// <summary>Shows a sprite on the target: the state's sprite, or null for the normal one.</summary>
    public Action<Sprite?>? applySprite;

    /// <summary>Fires an animation trigger by name.</summary>
    public Action<string>? setTrigger;

    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private Color _restColor = Color.White;
    private bool _hasRestColor;
    private Color _appliedColor;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointerDown = false;
            refreshState();
        }
    }

    public SelectionState currentState { get; private set; } = SelectionState.Normal;

    public bool isSelected => selected == this;

    protected override void Awake()
    {
        targetGraphic ??= GameObject.GetComponent<Graphic>();
        refreshState();
    }

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (selected == this) selected = null;
        refreshState();
    }

    protected override void OnDestroy()
    {
        if (selected == this) selected = null;
    }

    public bool ShowsHandCursor => _interactable;

    public void OnPointerEnter(PointerEvent e) => handlePointerEnter();

    public void OnPointerExit(PointerEvent e) => handlePointerExit();

    public void handlePointerEnter()
    {
        _pointerInside = true;
        refreshState();
    }

    public void handlePointerExit()
    {
        _pointerInside = false;
        refreshState();
    }

    public void handlePointerDown()
    {
        if (!canReceive()) return;
        _pointerDown = true;
        _pointerInside = true;
        select();
        refreshState();
    }

    public void handlePointerUp()
    {
        _pointerDown = false;
        refreshState();
    }

    /// <summary>Press and release over this object: invokes <see cref="onClick"/> unless not interactable.</summary>
    public void handleClick()
    {
        if (!canReceive()) return;
        try
        {
            onClick?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"{this} click handler failed: {e}");
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => handlePointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        handlePointerUp();
        // The engine reports no hover, so a released pointer is not taken to stay over the button.
        handlePointerExit();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => handleClick();

    private bool canReceive() => _interactable && IsActiveAndEnabled;

    private void select()
    {
        if (selected == this) return;
        var previous = selected;
        selected = this;
        if (previous.IsAlive()) previous!.refreshState();
    }

    /// <summary>Re-reads the state after fields were changed from code.</summary>
    public void refreshState()
    {
        currentState = computeState();
        applyState(currentState);
    }

    private SelectionState computeState()
    {
        if (!_interactable) return SelectionState.Disabled;
        if (_pointerDown && _pointerInside) return SelectionState.Pressed;
        if (isSelected) return SelectionState.Selected;
        if (_pointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    private void applyState(SelectionState state)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                applyColor(state);
                break;
            case Transition.SpriteSwap:
                applySprite?.Invoke(state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                });
                break;
            case Transition.Animation:
                var trigger = state switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Selected => animationTriggers.selectedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                };
                if (!string.IsNullOrEmpty(trigger)) setTrigger?.Invoke(trigger);
                break;
        }
    }

    private void applyColor(SelectionState state)
    {
        if (targetGraphic is null) return;
        // A colour set by someone else since our last tint becomes the new resting colour.
        if (!_hasRestColor || targetGraphic.Color != _appliedColor) _restColor = targetGraphic.Color;
        _hasRestColor = true;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        var m = colors.colorMultiplier;
        var scaled = new Color(
            Math.Clamp(tint.R * m, 0f, 1f),
            Math.Clamp(tint.G * m, 0f, 1f),
            Math.Clamp(tint.B * m, 0f, 1f),
            Math.Clamp(tint.A * m, 0f, 1f));
        _appliedColor = _restColor * scaled;
        targetGraphic.Color = _appliedColor;
    }
}
