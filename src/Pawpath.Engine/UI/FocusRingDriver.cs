namespace Pawpath.Engine;

/// <summary>Puts the navigator's ring on its focused button while the keyboard is in use.</summary>
internal sealed class FocusRingDriver : Component
{
    private FocusRing? _ring;
    public FocusNavigator? Navigator { get; set; }

    protected override void Awake()
    {
        _ring = GameObject.AddComponent<FocusRing>();
        _ring.Enabled = false;
    }

    protected internal override void LateUpdate() => Sync();

    internal void Sync()
    {
        if (_ring is null) return;
        var focused = Navigator is { KeyboardActive: true, Focused: { } b } && b.GameObject.IsAlive() ? b.GameObject : null;
        _ring.Target = focused;
        _ring.Enabled = focused is not null;
    }
}
