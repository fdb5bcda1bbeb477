using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Replaces one component of an object's scale, position or size, keeping the others.</summary>
public static class TransformX
{
    public static void setScaleX(this GameObject t, float x)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void setScaleY(this GameObject t, float y)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, y, s.Z);
    }

    public static void setScaleZ(this GameObject t, float z)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, s.Y, z);
    }

    public static void setLocalPositionX(this GameObject t, float x)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void setLocalPositionY(this GameObject t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void setLocalPositionXY(this GameObject t, float x, float y)
    {
        t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);
    }

    /// <summary>World x, in canvas units.</summary>
    public static void setPositionX(this GameObject t, float x)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void setSizeDeltaX(this GameObject t, float x)
    {
        t.SizeDelta = new Vector2(x, t.SizeDelta.Y);
    }

    /// <summary>Destroys every child, last first; they go at the end of the frame, like any destroy.</summary>
    public static void clearAllChildren(this GameObject t)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i));
    }
}
