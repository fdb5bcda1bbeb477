using System.Collections;

namespace Pawpath.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Notifications, in order: Awake (created, once the
/// object is first active), OnEnable, Start (before the first Update), Update / LateUpdate every frame,
/// OnDisable, OnDestroy; plus app focus and pause.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private List<Routine>? _routines;

    internal bool IsLive;          // enabled and active in hierarchy: receives frames
    internal int UpdateSlot = -1;  // index in the engine's update list
    internal bool NeedsStart;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    internal GameObject? GameObjectOrNull => _gameObject;
    public GameHost Engine => GameObject.Engine;
    public bool IsDestroyed { get; private set; }
    public bool Started => _started;

    /// <summary>An enabled component of an active object receives frames.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_gameObject is null || !_gameObject.ActiveInHierarchy) return;
            if (value) BecomeLive();
            else BecomeDead();
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void Attach(GameObject go) => _gameObject = go;

    internal void OnAttached()
    {
        if (!_gameObject!.ActiveInHierarchy) return;
        RunAwake();
        if (_enabled && !IsDestroyed) BecomeLive();
    }

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        RunAwake();
        if (_enabled && !IsLive && !IsDestroyed) BecomeLive();
    }

    internal void OnHierarchyDeactivated()
    {
        if (IsLive) BecomeDead();
    }

    private void RunAwake()
    {
        if (_awoken) return;
        _awoken = true;
        Engine.Invoke(this, static c => c.Awake());
    }

    private void BecomeLive()
    {
        IsLive = true;
        Engine.Invoke(this, static c => c.OnEnable());
        if (!IsLive) return; // OnEnable may disable it again
        if (!_started) NeedsStart = true;
        Engine.RegisterLive(this);
    }

    private void BecomeDead()
    {
        IsLive = false;
        Engine.UnregisterLive(this);
        StopAllRoutines();
        Engine.Invoke(this, static c => c.OnDisable());
    }

    internal void RunStart()
    {
        NeedsStart = false;
        if (_started) return;
        _started = true;
        Engine.Invoke(this, static c => c.Start());
    }

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component._gameObject is null) return;
        component.Engine.QueueDestroy(component);
    }

    internal void DestroyFromObject()
    {
        if (IsDestroyed) return;
        if (IsLive) BecomeDead();
        IsDestroyed = true;
        if (_awoken) Engine.Invoke(this, static c => c.OnDestroy());
        _gameObject!.RemoveComponent(this);
    }

    // ---- routines --------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component: it runs at once up to its first wait and ends
    /// when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, body);
        if (!IsLive)
        {
            // Mirrors the usual engine rule: an inactive component cannot own a running routine.
            Log.Warning($"Routine not started: '{GameObject.Name}' is inactive.");
            r.MarkStopped();
            return r;
        }
        (_routines ??= new List<Routine>()).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        for (var i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, bound to this component.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(DelayedCall(action, seconds));

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
