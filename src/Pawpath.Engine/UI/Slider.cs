/*
 * Turns presses and drags into a number and mirrors it in the placing of the fill and handle. A
 * pointer position becomes a share of the width, then a value, and ends in Set, as the property
 * setters do; Set limits and stores it, moves the visuals and raises the event. Start makes
 * missing graphics, and LateUpdate places them again each frame, so a changed range or a graphic
 * assigned later shows even when the value stays the same.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the rectangle's width.
/// Missing background, fill and handle children are made at Start unless <see cref="CreateVisuals"/> is off.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IClickable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public bool Interactable { get; set; } = true;
    public bool ShowsHandCursor => Interactable;
    public bool WholeNumbers { get; set; }
    public bool CreateVisuals { get; set; } = true;
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>A raycast-target graphic across the whole slider.</summary>
    public Graphic? Background { get; set; }
    /// <summary>Stretched from the left edge to the value.</summary>
    public Graphic? Fill { get; set; }
    /// <summary>Centred on the value.</summary>
    public Graphic? Handle { get; set; }

    /// <summary>
    /// Setting a limit applies the stored value again, which can move it and raise the event. On a
    /// new slider, Min = 10 makes the range 1 to 10 and the value 1; Max = 20 then makes the value
    /// 10.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, true); } }
    public float Max { get => _max; set { _max = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }
    public float NormalizedValue
    {
        get => Mathx.InverseLerp(_min, _max, _value);
        set => Set(Mathx.Lerp(_min, _max, Mathx.Clamp01(value)), true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void Start()
    {
        if (CreateVisuals) MakeMissingVisuals();
        UpdateVisuals();
    }

    protected internal override void LateUpdate() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower limit is above the upper one, so reversed limits are
        // put in order here.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        // NaN would pass through Math.Clamp and never equal the stored value, so it is replaced
        // first.
        if (float.IsNaN(value)) value = lo;
        value = System.Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        // Stored before the event so a listener that reads Value gets the new one.
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanUse()) return;
        SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to set up, since OnDrag works from the pointer's absolute position and not from
    /// movement.
    /// </summary>
    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!CanUse()) return;
        e.Use();
        SetFromPointer(e.Position);
    }

    private bool CanUse() => Interactable && InputSystem.IsInteractable(GameObject);

    private void SetFromPointer(Vector2 canvas)
    {
        var local = GameObject.WorldToLocal(canvas);
        var r = GameObject.LocalRect;
        // With a rectangle from -100 to 100, x = 50 gives 0.75; the setter clamps points beyond
        // the ends.
        NormalizedValue = Mathx.InverseLerp(r.X, r.XMax, local.X);
    }

    private void MakeMissingVisuals()
    {
        var h = GameObject.Size.Y;
        if (Background is null)
        {
            var bg = new GameObject("Background", GameObject);
            bg.Stretch(0, h / 4, 0, h / 4);
            var panel = bg.AddComponent<RoundedPanel>();
            panel.Color = new Color(0, 0, 0, 0.25f);
            panel.CornerRadius = h / 4;
            Background = panel;
            bg.SetAsFirstSibling();
        }
        Background.RaycastTarget = true;
        if (Fill is null)
        {
            var fill = new GameObject("Fill", GameObject);
            var panel = fill.AddComponent<RoundedPanel>();
            panel.CornerRadius = h / 4;
            Fill = panel;
        }
        if (Handle is null)
        {
            var handle = new GameObject("Handle", GameObject) { SizeDelta = new Vector2(h, h) };
            var disc = handle.AddComponent<Circle>();
            disc.RaycastTarget = true;
            Handle = disc;
        }
    }

    private void UpdateVisuals()
    {
        // Value and the limits can be set before the component has an object to place things in.
        if (GameObjectOrNull is null) return;
        var t = NormalizedValue;
        if (Fill is { } fill && fill.GameObjectOrNull is { } f && f != GameObject)
        {
            // A background SizeDelta.Y of -20 gives an inset of 10, which turns back into -20
            // below, so the fill is as tall as a stretched background. Without a separate
            // background it takes the full height.
            var inset = Background?.GameObjectOrNull is { } bg && bg != GameObject ? bg.SizeDelta.Y / -2 : 0;
            f.AnchorMin = Vector2.Zero;
            f.AnchorMax = new Vector2(t, 1);
            f.Pivot = new Vector2(0, 0.5f);
            f.SizeDelta = new Vector2(0, -2 * inset);
            f.LocalPosition = Vector3.Zero;
        }
        if (Handle is { } handle && handle.GameObjectOrNull is { } hobj && hobj != GameObject)
        {
            hobj.Anchor(new Vector2(t, 0.5f), new Vector2(0.5f, 0.5f));
            hobj.LocalPosition = Vector3.Zero;
        }
    }
}
