using SkiaSharp;

namespace AssetBaker;

// How alike two tile pictures look at the size a full 14 x 8 board gives them (about 24 px of animal in a
// 33 px tile). Two measures, each 0 (nothing shared) to 1 (the same):
// - colour: intersection of alpha-weighted colour histograms. Greys get bins of their own by lightness,
//   so a grey elephant and a grey seal share nearly everything whatever their hue noise;
// - outline: intersection over union of the two silhouettes (alpha > 50 %).
// At that size the eye goes by colour first, so a pair is a look-alike when its colours are all but the same,
// or when they are close and the outlines overlap too.
internal static class Distinctness
{
    public const int Probe = 24;

    // Chosen from the pair table this tool prints. The issue's look-alikes sit above the line: the greys
    // (elephant/rhino 0.99/0.73, elephant/seal 1.00/0.62, elephant/shark 0.96/0.64, rhino/hippo 0.98/0.80)
    // and the tans (camel/chipmunk 0.87/0.59, the lowest colour of them). Pairs that read apart at a glance
    // sit below it: fox/tiger 0.84, dog/lion 0.56, monkey/bear 0.66, cow/panda 0.27. Colour alone from 0.97
    // catches one-colour pairs whatever their outline (crab/lobster 1.00, t-rex/snake 0.99).
    public const double ColourAlone = 0.97;
    public const double ColourWithOutline = 0.85;
    public const double Outline = 0.50;

    private const double BinSize = 8;
    private const double Sigma = 12;

    public sealed record Picture(string Name, Dictionary<(int, int, int), double> Histogram, bool[] Mask, double SelfKernel);

    public static Picture Load(string name, string path)
    {
        using var source = SKBitmap.Decode(path) ?? throw new InvalidOperationException($"Cannot read {path}");
        using var small = source.Resize(new SKImageInfo(Probe, Probe, SKColorType.Rgba8888, SKAlphaType.Unpremul),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        var hist = new Dictionary<(int, int, int), double>();
        var mask = new bool[Probe * Probe];
        double total = 0;
        for (int y = 0; y < Probe; y++)
        {
            for (int x = 0; x < Probe; x++)
            {
                var c = small.GetPixel(x, y);
                double a = c.Alpha / 255.0;
                mask[y * Probe + x] = a > 0.5;
                if (a < 0.1) continue;
                var (l, aa, bb) = Lab(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0);
                var key = ((int)Math.Round(l / BinSize), (int)Math.Round(aa / BinSize), (int)Math.Round(bb / BinSize));
                hist[key] = hist.GetValueOrDefault(key) + a;
                total += a;
            }
        }

        foreach (var k in hist.Keys.ToList()) hist[k] /= Math.Max(total, 1e-9);
        var partial = new Picture(name, hist, mask, 0);
        return partial with { SelfKernel = Kernel(partial, partial) };
    }

    private static double Kernel(Picture a, Picture b)
    {
        double s = 0;
        foreach (var (ka, wa) in a.Histogram)
        foreach (var (kb, wb) in b.Histogram)
        {
            double dl = (ka.Item1 - kb.Item1) * BinSize, da = (ka.Item2 - kb.Item2) * BinSize, db = (ka.Item3 - kb.Item3) * BinSize;
            double d2 = dl * dl + da * da + db * db;
            if (d2 > 9 * Sigma * Sigma) continue;
            s += wa * wb * Math.Exp(-d2 / (2 * Sigma * Sigma));
        }

        return s;
    }

    // Normalised kernel: 1 for the same colour mix, near 0 for colours a glance tells apart.
    public static double Colour(Picture a, Picture b) => Kernel(a, b) / Math.Sqrt(a.SelfKernel * b.SelfKernel);

    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        r = Lin(r);
        g = Lin(g);
        b = Lin(b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double Silhouette(Picture a, Picture b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Mask.Length; i++)
        {
            if (a.Mask[i] && b.Mask[i]) both++;
            if (a.Mask[i] || b.Mask[i]) either++;
        }

        return either == 0 ? 1 : (double)both / either;
    }

    public static bool LookAlike(double colour, double outline) =>
        colour >= ColourAlone || (colour >= ColourWithOutline && outline >= Outline);

    // Walks the kinds in kind order and keeps each one that is not a look-alike of a kind already kept, so
    // the low numbers (the kinds of the small boards) always stay. Prints every look-alike pair.
    public static List<string> Choose(IReadOnlyList<Picture> pictures, TextWriter report)
    {
        var kept = new List<Picture>();
        var dropped = new List<string>();
        foreach (var p in pictures)
        {
            Picture? twin = null;
            double tc = 0, ts = 0;
            foreach (var k in kept)
            {
                double c = Colour(p, k), s = Silhouette(p, k);
                if (LookAlike(c, s) && c > tc)
                {
                    twin = k;
                    tc = c;
                    ts = s;
                }
            }

            if (twin is null) kept.Add(p);
            else
            {
                dropped.Add(p.Name);
                report.WriteLine($"drop {p.Name,-14} like {twin.Name,-14} colour {tc:0.00} outline {ts:0.00}");
            }
        }

        report.WriteLine($"kept {kept.Count} of {pictures.Count}");
        return dropped;
    }

    // Every pair, most alike first, for choosing the thresholds.
    public static void Table(IReadOnlyList<Picture> pictures, TextWriter report, int rows)
    {
        var pairs = new List<(double C, double S, string A, string B)>();
        for (int i = 0; i < pictures.Count; i++)
        for (int j = i + 1; j < pictures.Count; j++)
            pairs.Add((Colour(pictures[i], pictures[j]), Silhouette(pictures[i], pictures[j]), pictures[i].Name, pictures[j].Name));
        foreach (var (c, s, a, b) in pairs.OrderByDescending(p => p.C).Take(rows))
            report.WriteLine($"{a,-14} {b,-14} colour {c:0.00} outline {s:0.00}{(LookAlike(c, s) ? "  look-alike" : "")}");
    }
}
