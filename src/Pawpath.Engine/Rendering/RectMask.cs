namespace Pawpath.Engine;

/// <summary>Clips the children of its object to the object's rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
    /// <summary>The clip rectangle in canvas units (the rectangle's bounds if the object is rotated).</summary>
    public RectF CanvasRect
    {
        get
        {
            var r = GameObject.LocalRect;
            var m = GameObject.WorldMatrix;
            var a = System.Numerics.Vector2.Transform(r.Min, m);
            var b = System.Numerics.Vector2.Transform(r.Max, m);
            var c = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.X, r.YMax), m);
            var d = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMax, r.Y), m);
            var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Min(c, d));
            var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(a, b), System.Numerics.Vector2.Max(c, d));
            return RectF.FromMinMax(min, max);
        }
    }
}
