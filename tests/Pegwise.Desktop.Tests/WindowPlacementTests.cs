/*
 * Checks the arithmetic that turns a remembered size and position into a window rectangle on the
 * monitors present, without opening a window.
 */
namespace Pegwise.Desktop.Tests;

public class WindowPlacementTests
{
    // Two monitors side by side: 1920 x 1080 at the origin, 1280 x 1024 to its right.
    private static readonly MonitorArea[] TWO = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring halves the spare room: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. Pulling in
    /// uses the monitor's edge: 3200 - 540 = 2660. A window too large shrinks to nine tenths of the
    /// monitor's height, 972 of 1080 or 921 of 1024, and its width follows in proportion: 600 x
    /// 1200 becomes 460 x 921.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?, int, int, int, int> Cases => new()
    {
        // what, size, remembered position, expected rectangle (x, y, width, height)
        { "kept where it was on the second monitor", 540, 900, 2000, 30, 2000, 30, 540, 900 },
        { "nothing remembered: centred on the current monitor", 540, 960, null, null, 690, 60, 540, 960 },
        { "its monitor is gone: centred on the current one", 540, 960, 5000, 3000, 690, 60, 540, 960 },
        { "partly off the right edge: pulled in whole", 540, 900, 3000, 40, 2660, 40, 540, 900 },
        { "above the top: pulled down", 540, 900, 100, -500, 100, 0, 540, 900 },
        { "far too large: shrunk to fit, keeping its shape", 4096, 4096, 10, 10, 10, 10, 972, 972 },
        { "at the ends of the number range: centred", 540, 900, int.MaxValue, int.MinValue, 690, 90, 540, 900 },
        { "taller than its monitor: shrunk on that monitor", 600, 1200, 2100, 0, 2100, 0, 460, 921 },
    };

    /// <summary>
    /// A position counts only when both x and y are given. The 0 passed to Fit names the first
    /// monitor as the current one, used when the position matches none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowLandsWhollyOnAMonitorThatExists(string what, int width, int height, int? x, int? y, int ex, int ey, int ew, int eh)
    {
        (int, int)? position = x is { } px && y is { } py ? (px, py) : null;
        Assert.True(WindowPlacement.Fit(width, height, position, TWO, 0) == (ex, ey, ew, eh),
            $"{what}: {WindowPlacement.Fit(width, height, position, TWO, 0)}");
    }

    [Fact]
    public void WithoutAKnownMonitorTheSizeIsOnlyMadeSane()
    {
        // A monitor without area counts as no monitor. Null then means there is no rectangle to
        // offer, even with a remembered position.
        Assert.Null(WindowPlacement.Fit(540, 960, null, [new MonitorArea(0, 0, 0, 0)], 0));
        Assert.Null(WindowPlacement.Fit(540, 960, (10, 10), [], 0));
        // Sane needs no monitor: it holds each side between its own minimum and the shared
        // maximum, negative sizes included.
        Assert.Equal((WindowPlacement.MAX_SIDE, WindowPlacement.MAX_SIDE), WindowPlacement.Sane(65535, 65535));
        Assert.Equal((WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT), WindowPlacement.Sane(-5, 0));
    }
}
