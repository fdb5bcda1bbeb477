/*
 * Checks that holding Ctrl and pressing 3 in the running app moves a booster button's count badge
 * by a quarter turn. The test starts the app with --dev, waits until it reports the Shuffle button
 * and a pair, and takes a portrait shot. It then sends the keys through xdotool, waits for the
 * orientation log line and takes a second shot. Red pixels counted in two boxes beside the button,
 * one above and one below its centre, decide the result.
 */
namespace Pawpath.Window.Tests;

/// <summary>Ctrl+3 typed into the real window turns the booster buttons with --dev, as the README promises.</summary>
[Collection(WindowCollection.Name)]
public sealed class OrientationWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static bool BadgeRed(byte r, byte g, byte b) => r > 180 && g < 100 && b < 100;

    [Fact]
    public void control_3_turns_the_booster_buttons_a_quarter_clockwise()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = WindowDriver.ReturningPlayer(dir);
        var shots = WindowDriver.ShotFolder(dir, "orientation-portrait", "orientation-landscape-left");
        using var app = AppProcess.Start(new[] { "--data-dir", data, "--scene", "Game", "--seed", "4", "--dev" },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots });

        // The shuffle button: a blue picture, so the only red near it is its count badge.
        var shuffle = app.WaitFor(HookLine.Booster.Named("Shuffle"), Startup);
        Assert.True(shuffle is not null, "no booster buttons:\n" + app.Output);
        var (x, y) = shuffle!.At;
        Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, app.Output);
        var before = WindowDriver.Shot(app, shots, "orientation-portrait");
        // The search boxes scale with the window: at a width of 600 they run from 5 to 60 pixels
        // off the button's centre.
        var reach = before.Width / 10;

        WindowDriver.WindowId();
        // Ctrl goes down before 3 and comes up after it, so the modifier is held for the whole 0.1
        // s press.
        AppProcess.Run("xdotool", "keydown", "ctrl", "keydown", "3", "sleep", "0.1", "keyup", "3", "keyup", "ctrl");
        Assert.True(app.WaitForLog("Simulating orientation LandscapeLeft", TimeSpan.FromSeconds(10)) is not null, "Ctrl+3 did not reach the game:\n" + app.Output);
        // The tracker looks twice a second and the buttons turn for half a second.
        Thread.Sleep(1500);
        var after = WindowDriver.Shot(app, shots, "orientation-landscape-left");

        // Image rows count downwards, so y - reach lies above the button. A quarter turn clockwise
        // carries its top right corner to the bottom right.
        int TopRight(PngImage png) => ShotPixels.Count(png, x + 5, x + reach, y - reach, y - 5, BadgeRed);
        int BottomRight(PngImage png) => ShotPixels.Count(png, x + 5, x + reach, y + 5, y + reach, BadgeRed);
        Assert.True(TopRight(before) > 30 && BottomRight(before) < 5, $"portrait badge: {TopRight(before)} top right, {BottomRight(before)} bottom right");
        Assert.True(BottomRight(after) > 30 && TopRight(after) < 5, $"turned badge: {TopRight(after)} top right, {BottomRight(after)} bottom right");

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
    }
}
