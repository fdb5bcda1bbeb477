using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// Raises <see cref="Clicked"/> and <see cref="OnClick"/> on a press and release over it. It is hit through a
/// raycast-target graphic on its object or below; under the mouse it brightens and grows a little, while pressed
/// it tints its target graphic and shrinks a little.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IClickable
{
    private Graphic? _target;
    private Color _baseColor = Color.White;
    private Color _applied;
    private bool _hasApplied;
    private bool _pressed;
    private bool _hovered;
    private bool _shrunk;
    private Vector3 _restScale = Vector3.One;
    private bool _lastInteractable = true;

    public bool Interactable { get; set; } = true;

    /// <summary>The layer's main action: where the keyboard's focus lands when the layer comes up.</summary>
    public bool PreferredFocus { get; set; }
    public ButtonClickedEvent OnClick { get; } = new();
    public event Action? Clicked;

    /// <summary>The graphic tinted by state; defaults to the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            _target = value;
            _hasApplied = false;
            if (value is not null) ApplyState();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);
    public float PressedScale { get; set; } = 0.95f;
    /// <summary>Tint under the mouse; above 1 brightens a coloured graphic.</summary>
    public Color HoverColor { get; set; } = new(1.08f, 1.08f, 1.08f);
    public float HoverScale { get; set; } = 1.05f;
    public bool IsPressed => _pressed;
    /// <summary>The mouse is over the button and it takes input.</summary>
    public bool IsHovered => _hovered;

    public bool ShowsHandCursor => IsInteractable;

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable => Interactable && InputSystem.IsInteractable(GameObject);

    protected override void Awake()
    {
        _target ??= GameObject.GetComponent<Graphic>();
        ApplyState();
    }

    protected internal override void Update()
    {
        var now = IsInteractable;
        if (now == _lastInteractable) return;
        _lastInteractable = now;
        if (!now)
        {
            _hovered = false;
            Release();
        }
        ApplyState();
    }

    protected override void OnDisable()
    {
        _hovered = false;
        Release();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        ApplyScale();
        ApplyState();
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerEnter(PointerEvent e)
    {
        if (!IsInteractable) return;
        _hovered = true;
        ApplyScale();
        ApplyState();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        if (GameObjectOrNull is null) return;
        ApplyScale();
        ApplyState();
    }

    // The scale the button rests at is taken when it first leaves it, and given back when it is neither
    // hovered nor pressed.
    private void ApplyScale()
    {
        var factor = _pressed ? PressedScale : _hovered ? HoverScale : 1f;
        if (factor == 1f)
        {
            if (!_shrunk) return;
            _shrunk = false;
            if (GameObject.IsAlive()) GameObject.LocalScale = _restScale;
            return;
        }
        if (!_shrunk)
        {
            _restScale = GameObject.LocalScale;
            _shrunk = true;
        }
        GameObject.LocalScale = _restScale * factor;
    }

    public void OnPointerClick(PointerEvent e)
    {
        e.Use();
        Click();
    }

    /// <summary>Clicks from code, as the player would: nothing happens when the button is disabled or not interactable.</summary>
    public void Click()
    {
        if (!IsLive || !IsInteractable) return;
        try { Clicked?.Invoke(); }
        catch (Exception ex) { Log.Error($"{this} click handler failed: {ex}"); }
        OnClick.Invoke();
    }

    private void Release()
    {
        _pressed = false;
        if (GameObjectOrNull is null) return;
        ApplyScale();
        ApplyState();
    }

    private void ApplyState()
    {
        if (_target is null) return;
        // Someone else recoloured the graphic: that is its new resting colour.
        if (!_hasApplied || _target.Color != _applied) _baseColor = _target.Color;
        var tint = !_lastInteractable || !Interactable ? DisabledColor : _pressed ? PressedColor : _hovered ? HoverColor : NormalColor;
        _applied = _baseColor * tint;
        _target.Color = _applied;
        _hasApplied = true;
    }
}
