using System.Collections.Concurrent;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// Decodes pictures on worker threads while the window opens; the renderer takes each one when the game first
/// loads it and decodes on the spot whatever was not asked for ahead. Decoding needs no GL context.
/// </summary>
internal sealed class PicturePrefetch
{
    private readonly ConcurrentDictionary<string, Task<DecodedPicture?>> _pending = new(StringComparer.Ordinal);

    public PicturePrefetch(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            var full = Path.GetFullPath(p);
            _pending.TryAdd(full, Task.Run(() => Decode(full)));
        }
    }

    /// <summary>Sizes of the pictures that decode, once all have (they started before the window opened).</summary>
    public List<(int W, int H)> WaitForSizes()
    {
        var sizes = new List<(int W, int H)>();
        foreach (var task in _pending.Values)
            if (task.GetAwaiter().GetResult() is { } p) sizes.Add((p.Width, p.Height));
        return sizes;
    }

    /// <summary>The decoded picture if it was prefetched (waiting for its worker if needed); it is handed out once.</summary>
    public bool TryTake(string path, out DecodedPicture? picture)
    {
        picture = null;
        if (!_pending.TryRemove(Path.GetFullPath(path), out var task)) return false;
        picture = task.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Null when the file cannot be read as a picture.</summary>
    public static unsafe DecodedPicture? Decode(string path)
    {
        var img = RL.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0 || img.Data == null)
        {
            RL.UnloadImage(img);
            return null;
        }
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Pixels.Premultiply(new Span<byte>(img.Data, img.Width * img.Height * 4));
        return new DecodedPicture(img);
    }
}
