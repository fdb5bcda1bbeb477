/*
 * Implements the nodes of the object tree, each holding its place among its siblings, a cached
 * active state, a 2D transform and a list of components. Geometry is computed on demand: each read
 * walks up through the parents to the visible canvas, so changing an ancestor needs no
 * invalidation. Active state works the other way, stored per node and pushed down the subtree by
 * PropagateActive, which also notifies the components. Destruction has two steps: Destroy marks
 * and queues the object, and DestroyNow later disables the subtree, destroys it from the leaves up
 * and unlinks it.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// A node of the object tree: active flag, parent, ordered children (sibling index is draw order),
/// a 2D transform with a UI rectangle, and components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    /// <summary>
    /// The object's own switch, kept while an ancestor is inactive; _activeInHierarchy caches the
    /// combined result, so changes to either the switch or the parent must go through SetActive or
    /// SetParent to keep the two in step.
    /// </summary>
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _sizeDelta;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    internal Scene? RootScene;
    /// <summary>
    /// Set between Destroy and DestroyNow. IsAlive reports false from then on, although IsDestroyed
    /// is still false and the components are still attached.
    /// </summary>
    internal bool PendingDestroy;

    /// <summary>
    /// Needs a running engine. The object joins the end of its parent's children, or the roots, and
    /// takes over the parent's active state directly: its own switch starts on and it has no
    /// components to notify yet.
    /// </summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Engine = GameHost.Current ?? throw new InvalidOperationException("No engine is running.");
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Engine.Scenes.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public GameHost Engine { get; }
    public string Tag { get; set; } = "";
    /// <summary>Draw order of a root among the other roots; children draw in sibling order.</summary>
    public int SortingOrder { get; set; }
    public bool IsDestroyed { get; internal set; }
    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public GameObject Root => _parent is null ? this : _parent.Root;

    // ---- transform -------------------------------------------------------------------------

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>Rotation about the view axis, degrees, counter-clockwise (y is up).</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>Size beyond what the anchors stretch; equals <see cref="Size"/> when the anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The UI rectangle's size in local units.</summary>
    public Vector2 Size
    {
        // When the anchors differ, the size follows the parent. With a parent 200 wide, anchors at
        // 0.25 and 0.75 and a SizeDelta of 10, the width is 200 * 0.5 + 10 = 110.
        get
        {
            if (_anchorMin == _anchorMax) return _sizeDelta;
            var parentSize = ParentRect.Size();
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        set
        {
            // Stores only the part the anchors don't supply, so with stretched anchors the
            // requested size holds until the parent's size or the anchors change.
            if (_anchorMin == _anchorMax) { _sizeDelta = value; return; }
            var parentSize = ParentRect.Size();
            _sizeDelta = value - parentSize * (_anchorMax - _anchorMin);
        }
    }

    /// <summary>This object's rectangle in its own local space (pivot at the origin).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            // A size of 100 by 40 with a centred pivot gives a rectangle starting at (-50, -20).
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Anchors to the parent's edges with margins (left, bottom, right, top) and fills the rest.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        // The margins become a negative SizeDelta, and the centre shifts by half their difference.
        // In a parent 200 wide, left 10 and right 30 give a width of 160 and an x of -10, so the
        // rectangle covers 10 to 170.
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _localPosition = new Vector3((left - right) / 2, (bottom - top) / 2, _localPosition.Z);
    }

    /// <summary>Pins this object to one point of the parent's rectangle (0..1 on each axis).</summary>
    public void Anchor(Vector2 anchor, Vector2? pivot = null)
    {
        // With both anchors on one point, Size becomes SizeDelta alone. The local position keeps
        // its numbers but now counts from the new anchor point, so the object can move.
        _anchorMin = _anchorMax = anchor;
        if (pivot is { } p) _pivot = p;
    }

    /// <summary>
    /// A root is laid out against the visible canvas as if that were its parent. Size and
    /// LocalMatrix both start here, so reading them can recurse through several stretched
    /// ancestors.
    /// </summary>
    private RectF ParentRect => _parent is null ? Engine.Viewport.VisibleCanvas : _parent.LocalRect;

    /// <summary>Matrix from this object's local space to its parent's local space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pr = ParentRect;
            // The reference point lies inside the anchor span at the pivot's fraction, and the
            // local position is an offset from it. For a parent spanning -100 to 100, anchors 0.25
            // to 0.75 and pivot 0 give -100 + 200 * 0.25 = -50.
            var refX = pr.X + pr.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X);
            var refY = pr.Y + pr.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
            // Vectors multiply from the left, so scale applies before rotation. The translation is
            // added last and is therefore neither scaled nor rotated by this object's own values.
            var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
            if (_localRotation != 0) m *= Matrix3x2.CreateRotation(_localRotation * Mathx.Deg2Rad);
            m.M31 += _localPosition.X + refX;
            m.M32 += _localPosition.Y + refY;
            return m;
        }
    }

    /// <summary>Matrix from local space to canvas (world) space.</summary>
    public Matrix3x2 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>
    /// The pivot's place on the canvas. Only x and y pass through the ancestors; z is the local
    /// value, both read and written as it stands.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, _localPosition.Z);
        }
        set
        {
            var local = new Vector2(value.X, value.Y);
            // A parent whose matrix has no inverse, for example one scaled to zero on an axis,
            // leaves the canvas point to be used as the local one.
            if (_parent is not null && Matrix3x2.Invert(_parent.WorldMatrix, out var inv)) local = Vector2.Transform(local, inv);
            // Remove the anchor offset so that LocalMatrix lands exactly on the requested point.
            var lm = LocalMatrix;
            // The matrix translation is local position plus reference point, so the subtraction
            // leaves the reference point whatever the current position. If that is -100 and the
            // target is 50, the stored x becomes 150.
            var anchorX = lm.M31 - _localPosition.X;
            var anchorY = lm.M32 - _localPosition.Y;
            _localPosition = new Vector3(local.X - anchorX, local.Y - anchorY, value.Z);
        }
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation, so it can differ from WorldMatrix
    /// when a rotated object sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// A plain sum of degrees, not wrapped to one turn: 270 under 180 gives 450.
    /// </summary>
    public float WorldRotation
    {
        get
        {
            var r = _localRotation;
            for (var p = _parent; p is not null; p = p._parent) r += p._localRotation;
            return r;
        }
    }

    /// <summary>
    /// Returns the point unchanged when the world matrix cannot be inverted.
    /// </summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    // ---- hierarchy -------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => _parent is null ? Engine.Scenes.RootIndexOf(this) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { Engine.Scenes.SetRootIndex(this, value); return; }
            var list = _parent._children;
            // Removing first means the index counts the remaining siblings: in A, B, C, giving A
            // index 1 yields B, A, C. The clamp then uses the shortened list, which lets
            // SetAsLastSibling pass int.MaxValue.
            list.Remove(this);
            list.Insert(System.Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under a new parent (null: a root of the active scene).</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting an object to itself is refused too. A
        // cycle would make Root and WorldMatrix recurse without end.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        // These getters read the current parent chain, so the values must be taken before the
        // object is relinked.
        var worldPos = Position;
        var worldScale = LossyScale;
        var worldRot = WorldRotation;
        var wasActive = ActiveInHierarchy;

        if (_parent is null) Engine.Scenes.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Engine.Scenes.AddRoot(this);
        else parent._children.Add(this);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent scaled 4
            // becomes 0.5. Size is not adjusted, so a stretched object still resizes to its new
            // parent.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = worldRot - (parent?.WorldRotation ?? 0);
            Position = worldPos;
        }
        var nowActive = _activeSelf && (parent is null || parent.ActiveInHierarchy);
        // Components are notified only if the effective state changes; a move between two active
        // parents raises neither OnDisable nor OnEnable.
        if (nowActive != wasActive) PropagateActive(nowActive);
        else _activeInHierarchy = nowActive;
    }

    /// <summary>
    /// A zero divisor returns the scale undivided, which keeps infinity and NaN out of the local
    /// scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Info/Amount/Value".</summary>
    public GameObject? Find(string path)
    {
        // Takes the first live match at each level and does not backtrack: if two children are
        // named Info and only the second has the next name, the result is null. Inactive children
        // count, and an empty path returns this object.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (this object included) by name.</summary>
    public GameObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    // ---- activation ------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parentActive = _parent is null || _parent.ActiveInHierarchy;
        var now = value && parentActive;
        // Under an inactive parent only the switch changes; the parent's own activation reads it
        // later and brings this object up then.
        if (now != _activeInHierarchy) PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        // Set before the callbacks, because Component.Enabled and OnAttached consult it when a
        // callback toggles or adds components.
        _activeInHierarchy = now;
        if (now)
        {
            // Own components wake before those of the children. The loops use an index and reread
            // the count because callbacks may add components or children, which would break an
            // enumerator.
            for (var i = 0; i < _components.Count; i++) _components[i].OnHierarchyActivated();
            for (var i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf && !_children[i].IsDestroyed) _children[i].PropagateActive(true);
        }
        else
        {
            // Deactivation goes in the opposite order, children before own components, and skips
            // subtrees that are inactive already.
            for (var i = 0; i < _children.Count; i++)
                if (_children[i]._activeInHierarchy) _children[i].PropagateActive(false);
            for (var i = 0; i < _components.Count; i++) _components[i].OnHierarchyDeactivated();
        }
    }

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        // On an active object Awake and, if enabled, OnEnable have run before this returns, so
        // values the caller sets afterwards come too late for them. Start comes later.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // The link to an object is kept even after the component is destroyed, so a component can
        // be attached only once.
        if (c.GameObjectOrNull is not null) throw new InvalidOperationException("The component is attached already.");
        c.Attach(this);
        // Listed before OnAttached runs, so GetComponent called from Awake can already find it.
        _components.Add(c);
        c.OnAttached();
    }

    /// <summary>
    /// T may be an interface, such as a pointer handler. The earliest attached match wins, and
    /// disabled components count.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        // A list passed in is appended to, not cleared, and the recursion shares it to gather the
        // whole subtree.
        into ??= new List<T>();
        // Tests the object's own switch, so an inactive ancestor above the starting object does
        // not stop the search.
        if (!includeInactive && !_activeSelf) return into;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and takes no account of active state.
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        // Makes repeated calls harmless: the object is queued once.
        obj.PendingDestroy = true;
        obj.Engine.QueueDestroy(obj);
    }

    /// <summary>Marks the object to survive scene changes (roots only; a child's root is moved).</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.Scenes.MarkPersistent(obj.Root);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Deactivating the whole subtree first lets every live component in it run OnDisable
        // before the first OnDestroy.
        if (_activeInHierarchy) PropagateActive(false);
        // Runs backwards because each child removes itself from this list as it is destroyed;
        // components do the same through RemoveComponent.
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].DestroyFromObject();
        // Set only after the children are gone, since a child unlinks itself only from a parent
        // not yet marked destroyed.
        IsDestroyed = true;
        if (_parent is null) Engine.Scenes.RemoveRoot(this);
        else if (!_parent.IsDestroyed) _parent._children.Remove(this);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// Gives width and height as one vector, so the anchor arithmetic in Size handles both axes at
/// once.
/// </summary>
internal static class RectExtensions
{
    public static Vector2 Size(this RectF r) => new(r.Width, r.Height);
}
