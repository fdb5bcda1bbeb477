namespace Pawpath.Engine;

/// <summary>A loaded scene: its name and its root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Finds a root object by name, or a descendant by a path starting at a root ("Canvas/Board").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in Roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        }
        return null;
    }

    public override string ToString() => Name;
}
