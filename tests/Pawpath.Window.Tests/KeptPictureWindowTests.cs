namespace Pawpath.Window.Tests;

/// <summary>
/// The window keeps its picture and redraws only the tiles whose draw calls changed: after a popup has opened over
/// the board (many frames of partial and whole redraws), the picture must be the one a whole redraw gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPictureWindowTests
{
    private static PngImage shot(TempDir dir, string name, bool wholeRedraws)
    {
        var path = dir.File(name + ".png");
        var env = new Dictionary<string, string?> { ["PAWPATH_OPEN_POPUP"] = "PopupGamePaused" };
        if (wholeRedraws) env["PAWPATH_FULL_REDRAW"] = "1";
        using var data = new TempDir();
        // The pause popup holds the clock, so both runs end on the same picture.
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(data),
            "--seed", "5", "--level", "2", "--window", "540x960", "--frames", "150", "--screenshot", path }, env);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not quit after its frames:\n" + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");
        return PngImage.Read(path);
    }

    [Fact]
    public void a_popup_drawn_in_changed_regions_ends_on_the_picture_of_whole_redraws()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var kept = shot(dir, "kept", wholeRedraws: false);
        var whole = shot(dir, "whole", wholeRedraws: true);
        Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
        var differing = 0;
        var worst = 0;
        for (var y = 0; y < whole.Height; y++)
        for (var x = 0; x < whole.Width; x++)
        {
            var a = kept[x, y];
            var b = whole[x, y];
            var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d == 0) continue;
            differing++;
            worst = Math.Max(worst, d);
        }
        // Blending into the kept picture's RGBA texture rounds a few translucent pixels by one level; a tile left
        // stale would differ by far more, over whole 32-pixel squares.
        Assert.True(worst <= 1, $"{differing} pixels differ, by up to {worst}");
        Assert.True(differing < whole.Width * whole.Height / 500, $"{differing} pixels differ by one level");
    }
}
