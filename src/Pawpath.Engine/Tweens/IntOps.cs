/*
 * Supplies int tween arithmetic; Lerp(0, 5, 0.5f) rounds 2.5 to 3.
 */
namespace Pawpath.Engine;

internal struct IntOps : IValueOps<int>
{
    /// <summary>
    /// Returning b directly avoids float rounding of large ints.
    /// </summary>
    public static int Lerp(int a, int b, float t) =>
        t == 1 ? b : (int)MathF.Round(a + (b - (float)a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    public static int Scale(int a, int k) => a * k;
}
