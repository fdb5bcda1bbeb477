namespace Pawpath.Engine;

public static class ObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? o) => o is not null && !o.IsDestroyed && !o.PendingDestroy;

    /// <summary>True for a component that exists, has not been destroyed and whose object is alive.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed && c.GameObjectOrNull.IsAlive();
}
