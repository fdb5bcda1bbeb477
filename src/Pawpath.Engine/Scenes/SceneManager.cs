/*
 * Keeps named scene builders, one active scene and a persistent scene beside it. LoadScene and
 * LoadSceneAsync only record a request; ProcessLoads carries it out at the end of a frame through
 * LoadSceneNow, which destroys the old roots and then runs the builder. AddRoot, RemoveRoot,
 * MarkPersistent and SetRootIndex edit the root lists and keep each object's RootScene in step
 * with the list that holds it. Draw order is not stored but sorted afresh from both scenes on
 * request.
 */
namespace Pawpath.Engine;

/// <summary>Named scene builders, the active scene and the objects that survive scene changes.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    private readonly List<SceneLoadOperation> _pending = new();
    /// <summary>
    /// Holds one name, so the last LoadScene call before the end of the frame wins.
    /// </summary>
    private string? _pendingSync;
    private int _rootsVersion;

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        // Checked here so that an unknown name fails at the caller and not later in ProcessLoads.
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _pendingSync = name;
    }

    /// <summary>Prepares a scene over the next frames; it replaces the active one once activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        var op = new SceneLoadOperation(name);
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (the first scene, and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        var old = ActiveScene;
        // Goes backwards so that a root leaving the list as it is destroyed does not shift those
        // still to come.
        for (var i = old.Roots.Count - 1; i >= 0; i--) old.Roots[i].DestroyNow();
        old.IsLoaded = false;
        var scene = new Scene(name);
        // Must be set before the builder runs, because AddRoot files new roots under ActiveScene.
        // IsLoaded stays false until the builder returns.
        ActiveScene = scene;
        build(scene);
        scene.IsLoaded = true;
        _rootsVersion++;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>End of frame: performs requested loads.</summary>
    internal void ProcessLoads()
    {
        if (_pendingSync is { } sync)
        {
            // Cleared before loading, so a LoadScene call made by the builder or a SceneLoaded
            // handler is kept for the next pass.
            _pendingSync = null;
            LoadSceneNow(sync);
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            // An operation needs at least two passes: the first only lifts Progress from 0 to 0.9,
            // and a later one activates it if allowed. The builder runs in full at activation.
            if (op.Progress < 0.9f)
            {
                op.Progress = 0.9f;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            // Removed before the load, so a builder that throws is not run again for this request;
            // i-- makes up for the shifted list. If several operations are ready in one pass, each
            // loads in turn and the last stays active.
            _pending.RemoveAt(i--);
            LoadSceneNow(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    internal void AddRoot(GameObject go)
    {
        go.RootScene = ActiveScene;
        ActiveScene.Roots.Add(go);
        _rootsVersion++;
    }

    internal void RemoveRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        go.RootScene = null;
        _rootsVersion++;
    }

    internal void MarkPersistent(GameObject root)
    {
        // Only a root can be moved; a child, or an object that is already persistent, is left
        // alone. Being out of the active scene's list is what spares it in LoadSceneNow.
        if (root.RootScene == _persistent || root.Parent is not null) return;
        root.RootScene?.Roots.Remove(root);
        root.RootScene = _persistent;
        _persistent.Roots.Add(root);
        _rootsVersion++;
    }

    internal int RootIndexOf(GameObject go) => go.RootScene?.Roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var list = go.RootScene?.Roots;
        if (list is null) return;
        list.Remove(go);
        // Clamped against the list without the object: with three roots, index 5 becomes 2, the
        // end.
        list.Insert(System.Math.Clamp(index, 0, list.Count), go);
        _rootsVersion++;
    }

    /// <summary>Scene roots then surviving roots, stably ordered by <see cref="GameObject.SortingOrder"/>.</summary>
    internal void CollectRootsInDrawOrder(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(ActiveScene.Roots);
        into.AddRange(_persistent.Roots);
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < into.Count; i++)
        {
            var item = into[i];
            var j = i - 1;
            // Strictly greater, so equal orders keep their places: A0, B5, C0 becomes A0, C0, B5.
            while (j >= 0 && into[j].SortingOrder > item.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }

    /// <summary>Every live root object, for broadcasts.</summary>
    internal void CollectAllRoots(List<GameObject> into)
    {
        // A copy in unsorted order, so roots can come and go while the caller loops over it.
        into.Clear();
        into.AddRange(ActiveScene.Roots);
        into.AddRange(_persistent.Roots);
    }

    internal void DestroyAll()
    {
        for (var i = ActiveScene.Roots.Count - 1; i >= 0; i--) ActiveScene.Roots[i].DestroyNow();
        for (var i = _persistent.Roots.Count - 1; i >= 0; i--) _persistent.Roots[i].DestroyNow();
        // Dropped after the destruction, so loads requested during it go too. Completed is not
        // raised for them.
        _pending.Clear();
        _pendingSync = null;
    }
}
