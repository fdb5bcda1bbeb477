/*
 * Supplies float tween arithmetic; weighting both ends makes Lerp return exactly b at t = 1.
 */
namespace Pawpath.Engine;

internal struct FloatOps : IValueOps<float>
{
    public static float Lerp(float a, float b, float t) => a * (1 - t) + b * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, int k) => a * k;
}
