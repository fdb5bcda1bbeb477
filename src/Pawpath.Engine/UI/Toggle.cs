/*
 * Holds one on/off state, which a click flips through IsOn, and keeps the checkmark's Enabled flag
 * equal to it.
 */
namespace Pawpath.Engine;

/// <summary>An on/off switch flipped by a click; shows <see cref="Checkmark"/> while on.</summary>
public sealed class Toggle : Component, IPointerClickHandler, IClickable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public bool Interactable { get; set; } = true;
    public bool ShowsHandCursor => Interactable;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            // A graphic assigned late takes on the current state at once.
            _checkmark = value;
            Show();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the current state raises nothing, so toggles that copy each other's state
            // come to rest.
            if (_isOn == value) return;
            _isOn = value;
            // The state and checkmark change before the event, so listeners see the new state.
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Show();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !InputSystem.IsInteractable(GameObject)) return;
        e.Use();
        IsOn = !IsOn;
    }

    private void Show()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
