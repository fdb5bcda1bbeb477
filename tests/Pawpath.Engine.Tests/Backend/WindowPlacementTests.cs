/*
 * Checks how KeepOnScreen fits a remembered window rectangle, given as x, y, width and height,
 * onto the monitors present now.
 */
namespace Pawpath.Engine.Tests.Backend;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement Left = new(0, 0, 1920, 1080);
    private static readonly WindowPlacement Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A window past an edge is moved just far enough: on the 1920 wide monitor a width of 540
    /// gives x = 1920 - 540 = 1380. In the last case 120 pixels of the width lie on the left
    /// monitor and 420 on the right, so the right one wins, with x = 1920 and y = 1024 - 400 = 624.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement[], WindowPlacement> Cases => new()
    {
        { "wholly on its monitor: unchanged", new(100, 50, 540, 960), [Left], new(100, 50, 540, 960) },
        { "on the second monitor: stays there", new(2000, 10, 540, 960), [Left, Right], new(2000, 10, 540, 960) },
        { "the second monitor unplugged: onto the first", new(2000, 10, 540, 960), [Left], new(1380, 10, 540, 960) },
        { "half over the right edge: moved in", new(1700, 100, 540, 900), [Left], new(1380, 100, 540, 900) },
        { "above and left of the screen: moved in", new(-300, -200, 540, 960), [Left], new(0, 0, 540, 960) },
        { "taller than a smaller screen since: shrunk to it", new(0, 0, 540, 1400), [Left], new(0, 0, 540, 1080) },
        { "mostly on the right one: kept there, moved in", new(1800, 900, 540, 400), [Left, Right], new(1920, 624, 540, 400) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_remembered_placement_is_kept_on_a_monitor(string why, WindowPlacement remembered, WindowPlacement[] monitors, WindowPlacement expected)
    {
        Assert.True(remembered.KeepOnScreen(monitors) == expected, $"{why}: {remembered.KeepOnScreen(monitors)}");
    }

    /// <summary>
    /// Null means there is no usable placement; a zero width alone is enough for that.
    /// </summary>
    [Fact]
    public void no_monitor_or_no_size_gives_nothing()
    {
        Assert.Null(new WindowPlacement(0, 0, 540, 960).KeepOnScreen([]));
        Assert.Null(new WindowPlacement(0, 0, 0, 960).KeepOnScreen([Left]));
    }

    /// <summary>
    /// The last two arguments are the least width and height.
    /// </summary>
    [Fact]
    public void a_window_smaller_than_the_least_size_is_grown_to_it()
    {
        Assert.Equal(new WindowPlacement(10, 10, 270, 480), new WindowPlacement(10, 10, 100, 100).KeepOnScreen([Left], 270, 480));
    }
}
