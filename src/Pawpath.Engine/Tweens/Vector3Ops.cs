/*
 * Supplies component-wise Vector3 arithmetic for value tweens; Lerp leaves t unclamped, so eased
 * progress above 1 goes beyond b.
 */
using System.Numerics;

namespace Pawpath.Engine;

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1 - t) + b * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, int k) => a * k;
}
