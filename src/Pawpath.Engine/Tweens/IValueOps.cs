namespace Pawpath.Engine;

/// <summary>Arithmetic a value tween needs; static so the update loop neither boxes nor dispatches.</summary>
internal interface IValueOps<T>
{
    /// <summary>Unclamped blend, exact at both ends.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, int k);
}
