/*
 * Drives the running game with real mouse clicks through a store purchase that succeeds and one
 * whose receipt is refused. Each test starts the app with the store sheet already open, waits for
 * the output line that gives the Buy button's position, and clicks there. It then judges the
 * outcome from later output lines and from a screenshot's pixel colours. The output length is
 * noted just before the click, so the waits that follow accept only lines written after it.
 */
namespace Pawpath.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class StoreSheetWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    public void the_store_sheet_shows_the_pack_and_its_price_and_a_real_click_on_buy_completes_a_validated_purchase()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        // The name must match the one given to Shot below, so that a picture left by an earlier
        // run is deleted first.
        var shots = WindowDriver.ShotFolder(dir, "store-sheet");
        using var app = AppProcess.Start(
            new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--window", "540x960" },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots, ["PAWPATH_OPEN_POPUP"] = "StoreSheet" });

        Assert.True(app.WaitFor(HookLine.StoreSheet.Format("brimlow.p2"), Startup), "no store sheet:\n" + app.Output);
        var buy = app.WaitFor(HookLine.StoreSheetButton.Named("Buy"), TimeSpan.FromSeconds(10));
        Assert.True(buy is not null, "the sheet's buttons were not reported:\n" + app.Output);
        // For a 540x960 picture the check below looks at rows 320 to 639 and needs more than
        // 25,920 cream pixels.
        var shot = WindowDriver.Shot(app, shots, "store-sheet");
        // The cream panel in the middle, over the dimmed game.
        Assert.True(ShotPixels.Count(shot, shot.Height / 3, shot.Height * 2 / 3, ShotPixels.Cream) > shot.Width * shot.Height / 20, "no sheet panel");

        var seen = app.Lines.Length;
        WindowDriver.Click(WindowDriver.WindowOrigin(), buy!.At);
        Assert.True(app.WaitFor(HookLine.StoreSheetClosed, TimeSpan.FromSeconds(10), seen), "Buy did not close the sheet:\n" + app.Output);
        // This wait and the next start from the same mark as the close, so the three lines may
        // come in any order.
        Assert.True(app.WaitForLog("Receipt is valid. Contents:", TimeSpan.FromSeconds(10), seen) is not null, "no validated receipt:\n" + app.Output);
        Assert.True(app.WaitForLog(@"ProcessPurchase: PASS\. Product: 'brimlow\.p2'", TimeSpan.FromSeconds(10), seen) is not null, app.Output);
        // Searches the output from launch on, so an exception before the click fails the test too.
        Assert.DoesNotContain(app.Lines, l => l.Contains("OnPurchaseFailed", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void a_refused_receipt_after_a_real_click_on_buy_tells_the_player_in_a_toast()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "store-refused");
        var settings = dir.File("game.json");
        File.WriteAllText(settings, """{ "storeSandbox": { "tamperReceipts": true } }""");
        using var app = AppProcess.Start(
            new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--window", "540x960", "--settings", settings },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots, ["PAWPATH_OPEN_POPUP"] = "StoreSheet" });

        // The first wait after launch, so it gets the long startup limit.
        var buy = app.WaitFor(HookLine.StoreSheetButton.Named("Buy"), Startup);
        Assert.True(buy is not null, "the sheet's buttons were not reported:\n" + app.Output);
        var seen = app.Lines.Length;
        WindowDriver.Click(WindowDriver.WindowOrigin(), buy!.At);
        Assert.True(app.WaitFor(HookLine.Toast.Format("The purchase could not be completed."), TimeSpan.FromSeconds(10), seen), "no toast:\n" + app.Output);
        // Once the toast has faded in: before that its card is lighter than Dark.
        var shot = WindowDriver.Shot(app, shots, "store-refused", 40);
        // The dark toast card in the lower part of the window.
        Assert.True(ShotPixels.Count(shot, shot.Height / 2, shot.Height, ShotPixels.Dark) > shot.Width * 4, "no toast on screen");
        // Ties the toast to the refused receipt rather than to some other failed purchase. It does
        // not wait, so the line must already be written.
        Assert.Contains(app.Lines, l => l.Contains("Invalid receipt, not unlocking content.", StringComparison.Ordinal));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
