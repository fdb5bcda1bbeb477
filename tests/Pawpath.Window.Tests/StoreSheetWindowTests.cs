namespace Pawpath.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class StoreSheetWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_store_sheet_shows_the_pack_and_its_price_and_a_real_click_on_Buy_completes_a_validated_purchase()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "store-sheet");
        using var app = AppProcess.Start(
            new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--window", "540x960" },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots, ["PAWPATH_OPEN_POPUP"] = "StoreSheet" });

        Assert.True(app.WaitForLine("^store sheet brimlow.p2$", Startup) is not null, "no store sheet:\n" + app.Output);
        var buy = app.WaitForLine(@"^store sheet Buy at (\d+),(\d+)$", TimeSpan.FromSeconds(10));
        Assert.True(buy is not null, "the sheet's buttons were not reported:\n" + app.Output);
        var shot = WindowDriver.Shot(app, shots, "store-sheet");
        // The cream panel in the middle, over the dimmed game.
        Assert.True(ShotPixels.Count(shot, shot.Height / 3, shot.Height * 2 / 3, ShotPixels.Cream) > shot.Width * shot.Height / 20, "no sheet panel");

        var seen = app.Lines.Length;
        WindowDriver.Click(WindowDriver.WindowOrigin(), buy!);
        Assert.True(app.WaitForLine("^store sheet closed$", TimeSpan.FromSeconds(10), seen) is not null, "Buy did not close the sheet:\n" + app.Output);
        Assert.True(app.WaitForLine("Receipt is valid. Contents:", TimeSpan.FromSeconds(10), seen) is not null, "no validated receipt:\n" + app.Output);
        Assert.True(app.WaitForLine(@"ProcessPurchase: PASS\. Product: 'brimlow\.p2'", TimeSpan.FromSeconds(10), seen) is not null, app.Output);
        Assert.DoesNotContain(app.Lines, l => l.Contains("OnPurchaseFailed", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
