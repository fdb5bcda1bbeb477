namespace Pawpath.Engine;

/// <summary>
/// The window cut into square tiles, each holding a hash of every draw call that reaches it, in draw order. A tile
/// whose hash is the same in two frames shows the same pixels in both, so a kept picture needs only the tiles
/// that differ drawn again.
/// </summary>
public sealed class DamageGrid
{
    public const int TileSize = 32;
    private const ulong Prime = 0x100000001B3UL;
    private const ulong Seed = 0xCBF29CE484222325UL;
    private ulong[] _hashes = Array.Empty<ulong>();
    private bool[] _dirty = Array.Empty<bool>();
    private int[] _label = Array.Empty<int>();
    private readonly Stack<int> _pending = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _boxes = new();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>Starts a frame of a window this size: every tile empty.</summary>
    public void Reset(int width, int height)
    {
        if (width != Width || height != Height || _hashes.Length == 0)
        {
            Width = System.Math.Max(1, width);
            Height = System.Math.Max(1, height);
            Columns = (Width + TileSize - 1) / TileSize;
            Rows = (Height + TileSize - 1) / TileSize;
            _hashes = new ulong[Columns * Rows];
            _dirty = new bool[_hashes.Length];
            _label = new int[_hashes.Length];
        }
        Array.Fill(_hashes, Seed);
    }

    /// <summary>Folds a draw call into every tile its window-pixel bounds reach (nothing when they are empty or off the window).</summary>
    public void Add(RectF screen, ulong call)
    {
        if (!(screen.Width > 0) || !(screen.Height > 0) || float.IsNaN(screen.X) || float.IsNaN(screen.Y)) return;
        if (screen.XMax <= 0 || screen.YMax <= 0 || screen.X >= Width || screen.Y >= Height) return;
        // Clamped first: a huge or NaN coordinate must not wrap around in the conversion.
        var x0 = (int)MathF.Max(0, screen.X) / TileSize;
        var y0 = (int)MathF.Max(0, screen.Y) / TileSize;
        var x1 = System.Math.Min(Columns - 1, (int)MathF.Ceiling(MathF.Min(Width, screen.XMax) - 1) / TileSize);
        var y1 = System.Math.Min(Rows - 1, (int)MathF.Ceiling(MathF.Min(Height, screen.YMax) - 1) / TileSize);
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Columns;
            for (var x = x0; x <= x1; x++) _hashes[row + x] = (_hashes[row + x] ^ call) * Prime;
        }
    }

    public bool SameSize(DamageGrid other) => other.Width == Width && other.Height == Height && other._hashes.Length == _hashes.Length;

    public void CopyFrom(DamageGrid other)
    {
        if (!SameSize(other)) Reset(other.Width, other.Height);
        Array.Copy(other._hashes, _hashes, _hashes.Length);
    }

    /// <summary>The whole window as one region.</summary>
    public PixelRect Whole => new(0, 0, Width, Height);

    /// <summary>
    /// Window rectangles, in whole tiles, that cover every tile whose hash differs from <paramref name="shown"/>'s:
    /// tiles next to each other (corners included) form one rectangle, overlapping rectangles merge, and past
    /// <paramref name="maxRegions"/> the two whose union wastes the least area merge, so each region's walk of the
    /// scene pays for itself.
    /// </summary>
    public void Diff(DamageGrid shown, List<PixelRect> regions, int maxRegions = 4)
    {
        regions.Clear();
        if (!SameSize(shown))
        {
            regions.Add(Whole);
            return;
        }
        var any = false;
        for (var i = 0; i < _hashes.Length; i++)
        {
            _dirty[i] = _hashes[i] != shown._hashes[i];
            any |= _dirty[i];
            _label[i] = 0;
        }
        if (!any) return;
        var boxes = _boxes;
        boxes.Clear();
        for (var start = 0; start < _hashes.Length; start++)
        {
            if (!_dirty[start] || _label[start] != 0) continue;
            var box = (X0: int.MaxValue, Y0: int.MaxValue, X1: -1, Y1: -1);
            _label[start] = 1;
            _pending.Push(start);
            while (_pending.Count > 0)
            {
                var t = _pending.Pop();
                int tx = t % Columns, ty = t / Columns;
                box = (System.Math.Min(box.X0, tx), System.Math.Min(box.Y0, ty), System.Math.Max(box.X1, tx), System.Math.Max(box.Y1, ty));
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = tx + dx, ny = ty + dy;
                    if (nx < 0 || ny < 0 || nx >= Columns || ny >= Rows) continue;
                    var n = ny * Columns + nx;
                    if (!_dirty[n] || _label[n] != 0) continue;
                    _label[n] = 1;
                    _pending.Push(n);
                }
            }
            boxes.Add(box);
        }
        foreach (var (x0, y0, x1, y1) in boxes) regions.Add(ToPixels(x0, y0, x1, y1));
        Merge(regions, maxRegions);
    }

    private PixelRect ToPixels(int x0, int y0, int x1, int y1)
    {
        var px = x0 * TileSize;
        var py = y0 * TileSize;
        return new PixelRect(px, py, System.Math.Min(Width, (x1 + 1) * TileSize) - px, System.Math.Min(Height, (y1 + 1) * TileSize) - py);
    }

    private static void Merge(List<PixelRect> regions, int maxRegions)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < regions.Count && !merged; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                // Rectangles that overlap would draw their shared pixels twice.
                if (regions[i].X < regions[j].XMax && regions[j].X < regions[i].XMax
                    && regions[i].Y < regions[j].YMax && regions[j].Y < regions[i].YMax)
                {
                    regions[i] = regions[i].Union(regions[j]);
                    regions.RemoveAt(j);
                    merged = true;
                    break;
                }
            }
        }
        while (regions.Count > System.Math.Max(1, maxRegions))
        {
            int bi = 0, bj = 1;
            var best = long.MaxValue;
            for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                var waste = (long)regions[i].Union(regions[j]).Area - regions[i].Area - regions[j].Area;
                if (waste < best) { best = waste; bi = i; bj = j; }
            }
            regions[bi] = regions[bi].Union(regions[bj]);
            regions.RemoveAt(bj);
            Merge(regions, int.MaxValue);
        }
    }
}
