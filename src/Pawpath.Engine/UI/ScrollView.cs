using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// A clipped viewport over a larger content object, moved by dragging (with inertia) and the mouse wheel and
/// kept inside the content's bounds. Put items under <see cref="Content"/>; it hangs from the viewport's top-left.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _offset;
    private bool _dragging;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the fling speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float WheelSensitivity { get; set; } = 80f;
    /// <summary>Fling speed in canvas units per second, in the direction the content moves.</summary>
    public Vector2 Velocity { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public GameObject Viewport { get; set; } = null!;
    public GameObject Content { get; set; } = null!;

    /// <summary>How far the content is scrolled from its top-left (x right, y down), in canvas units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetOffset(value);
    }

    /// <summary>How far the content can move on each axis.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Viewport is null || Content is null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, Content.Size - Viewport.Size);
        }
    }

    /// <summary>0..1 on each axis: x from the left edge, y from the top (1 is the bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return new Vector2(range.X > 0 ? _offset.X / range.X : 0, range.Y > 0 ? _offset.Y / range.Y : 0);
        }
        set => SetOffset(Vector2.Clamp(value, Vector2.Zero, Vector2.One) * ScrollRange);
    }

    /// <summary>Jumps to a vertical position: 0 the top, 1 the bottom.</summary>
    public void ScrollTo(float normalizedY) => NormalizedPosition = new Vector2(NormalizedPosition.X, normalizedY);

    public void ScrollTo(Vector2 normalized) => NormalizedPosition = normalized;

    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void Awake()
    {
        var viewport = new GameObject("Viewport", GameObject);
        viewport.Stretch();
        viewport.AddComponent<RectMask>();
        // An invisible hit area so a drag on empty space still scrolls.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var content = new GameObject("Content", viewport)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0, 1),
            SizeDelta = Vector2.Zero,
        };
        Viewport = viewport;
        Content = content;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        e.Use();
        var delta = ToLocal(e.Delta);
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        SetOffset(_offset + new Vector2(-delta.X, delta.Y));
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        e.Use();
        Velocity = Vector2.Zero;
        var step = e.ScrollDelta * WheelSensitivity;
        SetOffset(Vertical ? _offset - new Vector2(0, step) : _offset - new Vector2(step, 0));
    }

    protected internal override void Update()
    {
        if (_dragging || Velocity == Vector2.Zero) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        var before = _offset;
        SetOffset(_offset + new Vector2(-Velocity.X, Velocity.Y) * dt);
        var v = Velocity * MathF.Pow(DecelerationRate, dt);
        // Stop on an edge, and once it is too slow to see.
        if (_offset.X == before.X) v.X = 0;
        if (_offset.Y == before.Y) v.Y = 0;
        if (v.LengthSquared() < 1f) v = Vector2.Zero;
        Velocity = v;
    }

    protected internal override void LateUpdate()
    {
        // Settle the content's layout first so a shrunk list is clamped in the same frame.
        if (Content?.GetComponent<VerticalLayout>() is { IsActiveAndEnabled: true } layout) layout.LayoutIfChanged();
        SetOffset(_offset);
    }

    private Vector2 ToLocal(Vector2 canvasDelta)
    {
        var s = Viewport?.LossyScale ?? Vector3.One;
        return new Vector2(s.X != 0 ? canvasDelta.X / s.X : 0, s.Y != 0 ? canvasDelta.Y / s.Y : 0);
    }

    private void SetOffset(Vector2 value)
    {
        var clamped = Vector2.Clamp(value, Vector2.Zero, ScrollRange);
        if (!Horizontal) clamped.X = 0;
        if (!Vertical) clamped.Y = 0;
        var changed = clamped != _offset;
        _offset = clamped;
        if (Content is not null) Content.LocalPosition = new Vector3(-clamped.X, clamped.Y, Content.LocalPosition.Z);
        if (changed) OnValueChanged.Invoke(NormalizedPosition);
    }
}
