using Pawpath.Platform.WebView;

/// <summary>Where the checkout window opens against the game window and the monitor.</summary>
[Collection("Game static state")]
public sealed class CheckoutWindowPlacementTests
{
    private const int W = ChromiumWebView.WIDTH;
    private const int H = ChromiumWebView.HEIGHT;
    private const int G = CheckoutWindowPlacement.GAP;

    public static TheoryData<string, ScreenRect, ScreenRect?, ScreenRect> Cases => new()
    {
        // A portrait game in the middle of a 1280 x 1024 monitor: no room on either side, so over it, centred.
        { "over, centred", new(370, 32, 540, 960), new(0, 0, 1280, 1024), new(400, 112, W, H) },
        // A landscape game filling the width: over it, kept on the monitor.
        { "over, kept on the monitor", new(0, 152, 1280, 720), new(0, 0, 1280, 1024), new(400, 112, W, H) },
        // Room on the right of a game at the left of a wide monitor: beside it, centred on its height.
        { "beside, right", new(100, 60, 540, 960), new(0, 0, 1920, 1080), new(640 + G, 140, W, H) },
        // No room on the right, room on the left.
        { "beside, left", new(1300, 60, 540, 960), new(0, 0, 1920, 1080), new(1300 - G - W, 140, W, H) },
        // Beside, but a game near the top: the window stays inside the monitor.
        { "beside, clamped to the top", new(100, -300, 540, 960), new(0, 0, 1920, 1080), new(640 + G, 0, W, H) },
        // A second monitor to the right of the first.
        { "beside, second monitor", new(2000, 100, 540, 960), new(1920, 0, 1920, 1080), new(2540 + G, 180, W, H) },
        // A monitor lower than the page: the window is cut to the monitor's height.
        { "over, low monitor", new(0, 0, 1280, 720), new(0, 0, 1280, 720), new(400, 0, W, 720) },
        // No monitor known: centred over the game, as it is.
        { "no monitor", new(10, 20, 540, 960), null, new(40, 100, W, H) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_window_opens_beside_the_game_when_the_monitor_has_room_else_centred_over_it(string name, ScreenRect game, ScreenRect? monitor, ScreenRect expected)
    {
        var placed = CheckoutWindowPlacement.place(game, W, H, monitor);
        Assert.True(placed == expected, $"{name}: placed at {placed}, expected {expected}");
    }

    [Fact]
    public void without_a_desktop_window_there_is_no_place()
    {
        using var engine = new Pawpath.Engine.GameHost(new Pawpath.Engine.HeadlessBackend());
        Assert.Null(CheckoutWindowPlacement.forGameWindow());
    }
}
