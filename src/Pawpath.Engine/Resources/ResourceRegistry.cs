/*
 * Serves assets by path from dictionaries that are filled on first request, with the backend's
 * renderer and audio doing the actual loading. Each load method checks its cache, resolves the
 * path to a file under the asset root, loads it and stores the result. A missing file is stored as
 * null, so it warns once and the disk is not searched again. Keys compare by exact case. Templates
 * are never looked up on disk and must be registered before they are instantiated.
 */
namespace Pawpath.Engine;

/// <summary>
/// Maps resource paths to templates and loads pictures, sounds and fonts from the assets folder
/// ("tiles/dog" is assets/tiles/dog.png), each loaded once.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly GameHost _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    private Font? _defaultFont;

    internal ResourceRegistry(GameHost engine, string assetRoot)
    {
        _engine = engine;
        AssetRoot = assetRoot;
    }

    public string AssetRoot { get; }

    /// <summary>
    /// Registering a path again replaces the earlier template.
    /// </summary>
    public void RegisterTemplate(string path, Func<GameObject?, GameObject> build) => _templates[path] = new Template(path, build);
    public void RegisterTemplate(Template template) => _templates[template.Name] = template;
    public bool HasTemplate(string path) => _templates.ContainsKey(path);
    public Template? GetTemplate(string path) => _templates.GetValueOrDefault(path);

    public GameObject? Instantiate(string path, GameObject? parent = null)
    {
        if (_templates.TryGetValue(path, out var t)) return t.Instantiate(parent);
        Log.Warning($"No template at '{path}'.");
        return null;
    }

    /// <summary>
    /// Writes to the cache LoadSprite reads, so the registered sprite is returned without looking
    /// for a file, even if an earlier load had stored null for that path.
    /// </summary>
    public void RegisterSprite(string path, Sprite sprite) => _sprites[path] = sprite;

    /// <summary>Loads a picture (PNG) by path without extension; null and a warning when it is missing.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? sprite = null;
        var file = Resolve(path, ".png");
        if (file is null) Log.Warning($"Picture '{path}' not found under {AssetRoot}.");
        else
        {
            var tex = _engine.Backend.Renderer.LoadTexture(file);
            sprite = new Sprite(tex, System.IO.Path.GetFileNameWithoutExtension(path));
        }
        // Stored only once loading has returned, so a load that throws is tried again on the next
        // call.
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>Loads a picture that repeats when drawn past its edge (lines).</summary>
    public Sprite? LoadRepeatingSprite(string path)
    {
        // The suffix keeps both variants of a picture in one dictionary: "tiles/dog" and
        // "tiles/dog#repeat" are separate entries with separate textures.
        var key = path + "#repeat";
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        Sprite? sprite = null;
        var file = Resolve(path, ".png");
        // Kept out of the atlas because wrapping works on a whole texture and would run into
        // neighbouring pictures.
        if (file is null) Log.Warning($"Picture '{path}' not found under {AssetRoot}.");
        else sprite = new Sprite(_engine.Backend.Renderer.LoadTexture(file, new TextureOptions(Repeat: true, NoAtlas: true)), System.IO.Path.GetFileNameWithoutExtension(path));
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Loads a sound (WAV or OGG) by path without extension.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        // The WAV wins when both files exist.
        var file = Resolve(path, ".wav") ?? Resolve(path, ".ogg");
        if (file is null) Log.Warning($"Sound '{path}' not found under {AssetRoot}.");
        else clip = _engine.Backend.Audio.LoadClip(file);
        _clips[path] = clip;
        return clip;
    }

    public Font? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var cached)) return cached;
        Font? font = null;
        var file = Resolve(path, ".ttf");
        if (file is null) Log.Warning($"Font '{path}' not found under {AssetRoot}.");
        else font = _engine.Backend.Renderer.LoadFont(file);
        _fonts[path] = font;
        return font;
    }

    /// <summary>The font texts use unless they name another: assets/fonts/Fredoka-SemiBold.ttf, or any TTF there.</summary>
    public Font DefaultFont
    {
        get
        {
            // The choice is made on first use and kept, so font files added later are not noticed.
            if (_defaultFont is not null) return _defaultFont;
            _defaultFont = LoadFont("fonts/Fredoka-SemiBold");
            if (_defaultFont is null)
            {
                var dir = System.IO.Path.Combine(AssetRoot, "fonts");
                // Sorted because the file system promises no order; the same folder then gives the
                // same font on every machine.
                var any = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
                // Goes straight to the renderer because this path already includes the asset root,
                // which Resolve would add again or refuse as rooted. With no TTF at all, a font
                // without a file stands in, so callers never get null.
                _defaultFont = any is not null ? _engine.Backend.Renderer.LoadFont(any) : new Font("builtin", null);
            }
            return _defaultFont;
        }
        set => _defaultFont = value;
    }

    /// <summary>
    /// Turns an asset path into an existing file, or null. Rooted paths and any containing ".." are
    /// refused, which keeps lookups below the asset root; a name like "a..b" is refused too. The
    /// extension is added only if absent: "tiles/dog" and "tiles/dog.png" both give tiles/dog.png,
    /// while "tiles/dog.v2" gives tiles/dog.v2.png.
    /// </summary>
    private string? Resolve(string path, string extension)
    {
        if (System.IO.Path.IsPathRooted(path) || path.Contains("..", StringComparison.Ordinal)) return null;
        var file = System.IO.Path.Combine(AssetRoot, path);
        if (!file.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) file += extension;
        return File.Exists(file) ? file : null;
    }

    /// <summary>Finds the assets folder beside the program, or in a parent folder (running from the source tree).</summary>
    public static string FindAssetRoot(string? start = null)
    {
        // The environment variable wins over the search, but only if it names an existing folder.
        var env = Environment.GetEnvironmentVariable("PAWPATH_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            // Requires a tiles or fonts subfolder, so an unrelated folder named assets is passed
            // over and the search goes on upwards.
            if (Directory.Exists(System.IO.Path.Combine(candidate, "tiles")) || Directory.Exists(System.IO.Path.Combine(candidate, "fonts")))
                return candidate;
        }
        // Nothing matched: the returned folder may not exist, and loads then warn about each
        // missing file.
        return System.IO.Path.Combine(dir.FullName, "assets");
    }
}
