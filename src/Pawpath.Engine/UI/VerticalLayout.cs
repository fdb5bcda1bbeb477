using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// Stacks the active children top to bottom. It re-arranges when it sees a change in the children or its own
/// size (checked every LateUpdate), or when <see cref="LayoutNow"/> is called.
/// </summary>
public sealed class VerticalLayout : Component, IPreferredSize
{
    private int _hash;
    private float _contentHeight;

    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.Center;
    /// <summary>Stretches every child to the width inside the padding.</summary>
    public bool ControlChildWidth { get; set; }
    /// <summary>Uses the child's preferred height (text) instead of its own height.</summary>
    public bool UsePreferredHeight { get; set; }
    /// <summary>Sets this object's height to fit the children.</summary>
    public bool FitContentHeight { get; set; }

    public Vector2 PreferredSize => new(GameObject.Size.X, _contentHeight);

    protected override void Start() => LayoutNow();

    protected internal override void LateUpdate() => LayoutIfChanged();

    /// <summary>Lays out only when something it depends on changed since the last layout.</summary>
    public void LayoutIfChanged()
    {
        if (ComputeHash() != _hash) LayoutNow();
    }

    public void LayoutNow()
    {
        var go = GameObject;
        var pad = Padding;
        var width = go.Size.X;
        var innerWidth = MathF.Max(0, width - pad.Left - pad.Right);
        var children = go.Children;

        // First pass: sizes, so a fitted height is known before placing.
        var total = pad.Top + pad.Bottom;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var size = ChildSize(c, innerWidth);
            c.Anchor(new Vector2(0.5f, 1));
            c.SizeDelta = size;
            total += size.Y;
            placed++;
        }
        if (placed > 1) total += Spacing * (placed - 1);
        _contentHeight = total;
        if (FitContentHeight) go.Size = new Vector2(go.Size.X, total);

        var rect = go.LocalRect;
        var y = -pad.Top;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var size = c.SizeDelta;
            var left = ChildAlignment switch
            {
                LayoutAlignment.Left => rect.X + pad.Left,
                LayoutAlignment.Right => rect.XMax - pad.Right - size.X,
                _ => rect.X + pad.Left + (innerWidth - size.X) / 2,
            };
            // Anchored at the parent's top centre: positions are relative to that point.
            var pivotX = left + c.Pivot.X * size.X - rect.Center.X;
            var pivotY = y - size.Y + c.Pivot.Y * size.Y;
            c.LocalPosition = new Vector3(pivotX, pivotY, c.LocalPosition.Z);
            y -= size.Y + Spacing;
        }
        _hash = ComputeHash();
    }

    private Vector2 ChildSize(GameObject c, float innerWidth)
    {
        var size = c.Size;
        if (ControlChildWidth)
        {
            size.X = innerWidth;
            // Set the width first: a wrapping text's preferred height depends on it.
            c.Anchor(new Vector2(0.5f, 1));
            c.SizeDelta = size;
        }
        if (UsePreferredHeight && PreferredOf(c) is { } p) size.Y = p.PreferredSize.Y;
        return size;
    }

    private static IPreferredSize? PreferredOf(GameObject c)
    {
        var comps = c.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPreferredSize p && !comps[i].IsDestroyed) return p;
        return null;
    }

    private int ComputeHash()
    {
        var go = GameObject;
        var h = new HashCode();
        h.Add(go.Size);
        h.Add(Spacing);
        h.Add(Padding);
        h.Add(ChildAlignment);
        h.Add(ControlChildWidth);
        h.Add(UsePreferredHeight);
        h.Add(FitContentHeight);
        var children = go.Children;
        h.Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            h.Add(c.ActiveSelf);
            h.Add(c.Size);
            h.Add(c.Pivot);
            if (UsePreferredHeight && PreferredOf(c) is { } p) h.Add(p.PreferredSize);
        }
        return h.ToHashCode();
    }
}
