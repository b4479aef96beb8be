using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>A stored window position is kept where the window can still be grabbed, else moved onto the nearest monitor.</summary>
public sealed class WindowPlacementTests
{
    private static readonly (int, int, int, int)[] OneScreen = { (0, 0, 1920, 1080) };
    // A second monitor to the right, lower and smaller.
    private static readonly (int, int, int, int)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 200, 1280, 1024) };

    [Theory]
    // x, y, two monitors?, expected x, expected y (window 1280 x 720)
    [InlineData(100, 80, false, 100, 80)]             // on screen: kept
    [InlineData(1800, 900, false, 1800, 900)]         // mostly off, but its top left strip is on: kept
    [InlineData(5000, 300, false, 640, 300)]          // monitor gone to the right: pulled back fully
    [InlineData(-3000, -2000, false, 0, 0)]           // far up left
    [InlineData(300, -50, false, 300, 0)]             // title bar above the screen: brought down
    [InlineData(2000, 400, true, 2000, 400)]          // on the second monitor: kept
    [InlineData(2100, 50, true, 1920, 200)]           // above the second monitor's top: onto it, whole
    [InlineData(3500, 600, true, 1920, 504)]          // past the second monitor: onto it, whole
    public void AStoredPositionStaysReachable(int x, int y, bool two, int ex, int ey)
    {
        var at = WindowPlacement.ClampToMonitors(x, y, 1280, 720, two ? TwoScreens : OneScreen);
        Assert.Equal((ex, ey), at);
    }

    [Fact]
    public void WithoutMonitorsThePositionIsLeftAlone() =>
        Assert.Equal((-40, 9000), WindowPlacement.ClampToMonitors(-40, 9000, 800, 600, Array.Empty<(int, int, int, int)>()));
}
