using Pawpath.Engine;

namespace Quillmar;

/// <summary>A scene singleton that survives scene changes; a later copy destroys its own object.</summary>
public abstract class InstanceMonoBase<T> : Component where T : InstanceMonoBase<T>
{
    public static T? Instance;

    protected override void Awake()
    {
        if (Instance.IsAlive())
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
        _Awake();
    }

    protected virtual void _Awake()
    {
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => Instance = null;
}
