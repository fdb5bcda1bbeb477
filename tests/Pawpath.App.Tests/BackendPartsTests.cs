using Pawpath.Engine.Raylib;

namespace Pawpath.App.Tests;

/// <summary>The raylib backend's pure parts: window sizing and atlas packing.</summary>
public sealed class BackendPartsTests
{
    [Theory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(2560, 1440, 688, 1224)]
    public void the_window_is_portrait_and_fits_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), RaylibBackend.PortraitSize(mw, mh));
    }

    [Fact]
    public void a_tall_narrow_monitor_limits_the_width_instead()
    {
        var (w, h) = RaylibBackend.PortraitSize(600, 1600);
        Assert.True(w <= 600 && h <= 1600, $"{w}x{h}");
        Assert.Equal(16f / 9f, h / (float)w, 2);
    }

    [Fact]
    public void packed_pictures_never_overlap_and_keep_their_gutter()
    {
        var packer = new AtlasPacker(256, 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (50, 70), (100, 20), (33, 33), (120, 90), (64, 64), (10, 100), (90, 40) };
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPack(w, h, 4, out var x, out var y));
            Assert.True(x >= 4 && y >= 4 && x + w + 4 <= 256 && y + h + 4 <= 256, $"{w}x{h} at {x},{y}");
            foreach (var o in placed)
            {
                // Two gutters lie between any two pictures.
                var separated = x + w + 8 <= o.X || o.X + o.W + 8 <= x || y + h + 8 <= o.Y || o.Y + o.H + 8 <= y;
                Assert.True(separated, $"{w}x{h} at {x},{y} touches {o}");
            }
            placed.Add((x, y, w, h));
        }
        Assert.False(packer.TryPack(300, 10, 4, out _, out _));
    }

    [Theory]
    [InlineData(93, 1088)]
    [InlineData(10, 448)]
    [InlineData(300, 2048)]
    public void the_first_page_is_as_tall_as_its_pictures_and_one_more_shelf(int pictures, int height)
    {
        var sizes = Enumerable.Repeat((128, 128), pictures).ToList();
        Assert.Equal(height, RaylibRenderer.FirstPageHeight(sizes));
        if (height == 2048) return;
        // The shapes the renderer puts first, every expected picture and a shelf more all fit.
        var page = new AtlasPacker(2048, height);
        Assert.True(page.TryPack(256, 256, 16, out _, out _));
        Assert.True(page.TryPack(16, 16, 8, out _, out _));
        for (var i = 0; i < pictures + 2048 / 136; i++) Assert.True(page.TryPack(128, 128, 4, out _, out _), $"picture {i}");
    }

    [Theory]
    [InlineData(2048, 1280, 12)]
    [InlineData(1, 256, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    public void mip_chains_halve_each_side_down_to_one_pixel(int w, int h, int levels) => Assert.Equal(levels, Mips.Count(w, h));

    [Fact]
    public unsafe void each_mip_pixel_is_the_mean_of_the_block_under_it()
    {
        // 4 x 2: two 2 x 2 blocks, then one pixel. Premultiplied, so colour and alpha average alike.
        byte[] level0 =
        {
            0, 0, 0, 0, 255, 255, 255, 255, 10, 20, 30, 40, 10, 20, 30, 40,
            255, 255, 255, 255, 0, 0, 0, 0, 30, 40, 50, 60, 30, 40, 50, 60,
        };
        var levels = Mips.Count(4, 2);
        Assert.Equal(3, levels);
        var total = (int)Mips.Bytes(4, 2, levels);
        Assert.Equal((8 + 2 + 1) * 4, total);
        var data = new byte[total];
        level0.CopyTo(data, 0);
        fixed (byte* p = data) Mips.Build(p, 4, 2, levels);
        Assert.Equal(new byte[] { 128, 128, 128, 128, 20, 30, 40, 50 }, data[32..40]);
        Assert.Equal(new byte[] { 74, 79, 84, 89 }, data[40..44]);
    }

    [Fact]
    public unsafe void clear_rows_at_the_bottom_give_the_same_mips_as_when_every_row_is_worked()
    {
        var random = new Random(4);
        const int w = 16, h = 12;
        var levels = Mips.Count(w, h);
        var full = new byte[(int)Mips.Bytes(w, h, levels)];
        for (var i = 0; i < w * 5 * 4; i++) full[i] = (byte)random.Next(256);
        var part = (byte[])full.Clone();
        fixed (byte* p = full) Mips.Build(p, w, h, levels);
        fixed (byte* p = part) Mips.Build(p, w, h, levels, usedRows: 5);
        Assert.Equal(full, part);
    }

    [Fact]
    public void a_full_page_refuses_more()
    {
        var packer = new AtlasPacker(64, 64);
        var n = 0;
        while (packer.TryPack(24, 24, 4, out _, out _)) n++;
        Assert.Equal(4, n);
    }

    [Fact]
    public void blitting_repeats_the_edge_pixels_into_the_gutter()
    {
        var page = new byte[8 * 8 * 4];
        var src = new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }; // 2 x 1
        Pixels.Blit(page, 8, src, 2, 1, 3, 3, 2);
        byte At(int x, int y, int c) => page[(y * 8 + x) * 4 + c];
        Assert.Equal(10, At(1, 1, 0)); // corner of the gutter takes the nearest picture pixel
        Assert.Equal(10, At(3, 5, 0));
        Assert.Equal(40, At(6, 3, 0));
        Assert.Equal(0, At(0, 0, 3));  // outside the gutter stays empty
    }

    [Fact]
    public void premultiplying_scales_colour_by_alpha()
    {
        var px = new byte[] { 255, 128, 0, 128, 200, 100, 50, 255, 255, 255, 255, 0 };
        Pixels.Premultiply(px);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 200, 100, 50, 255, 0, 0, 0, 0 }, px);
    }
}
