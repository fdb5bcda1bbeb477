using System.Numerics;

namespace Pawpath.Engine;

/// <summary>A component that draws itself inside its object's rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so block what is drawn below it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Set when drawing threw: the graphic is skipped from then on.</summary>
    internal bool DrawFailed { get; set; }

    /// <summary>Opacity multiplier of this graphic alone (tweens fade it).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal abstract void Draw(IRenderer renderer, in DrawContext context);

    /// <summary>Pointer test in local units; by default the object's rectangle.</summary>
    public virtual bool HitTest(Vector2 local) => GameObject.LocalRect.Contains(local);
}
