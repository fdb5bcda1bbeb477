namespace Pawpath.Engine;

/// <summary>A named builder that makes a fresh object tree each time (pools, popups, effects).</summary>
public sealed class Template(string name, Func<GameObject?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public GameObject Instantiate(GameObject? parent = null)
    {
        var go = build(parent);
        if (go.Parent != parent) go.SetParent(parent);
        return go;
    }

    public override string ToString() => Name;
}
