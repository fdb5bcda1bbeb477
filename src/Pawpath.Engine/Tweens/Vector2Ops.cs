/*
 * Supplies component-wise Vector2 arithmetic for value tweens; Lerp does not clamp t, so an
 * overshooting ease passes the end.
 */
using System.Numerics;

namespace Pawpath.Engine;

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1 - t) + b * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, int k) => a * k;
}
