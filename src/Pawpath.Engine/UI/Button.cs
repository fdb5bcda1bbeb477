using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// Raises <see cref="Clicked"/> and <see cref="OnClick"/> on a press and release over it. It is hit through a
/// raycast-target graphic on its object or below; while pressed it tints its target graphic and shrinks a little.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _target;
    private Color _baseColor = Color.White;
    private Color _applied;
    private bool _hasApplied;
    private bool _pressed;
    private bool _shrunk;
    private Vector3 _restScale = Vector3.One;
    private bool _lastInteractable = true;

    public bool Interactable { get; set; } = true;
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
    public bool IsPressed => _pressed;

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
        if (!now) Release();
        ApplyState();
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        if (!_shrunk && PressedScale != 1f)
        {
            _restScale = GameObject.LocalScale;
            GameObject.LocalScale = _restScale * PressedScale;
            _shrunk = true;
        }
        ApplyState();
    }

    public void OnPointerUp(PointerEvent e) => Release();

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
        if (_shrunk)
        {
            _shrunk = false;
            if (GameObject.IsAlive()) GameObject.LocalScale = _restScale;
        }
        if (GameObjectOrNull is not null) ApplyState();
    }

    private void ApplyState()
    {
        if (_target is null) return;
        // Someone else recoloured the graphic: that is its new resting colour.
        if (!_hasApplied || _target.Color != _applied) _baseColor = _target.Color;
        var tint = !_lastInteractable || !Interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        _applied = _baseColor * tint;
        _target.Color = _applied;
        _hasApplied = true;
    }
}
