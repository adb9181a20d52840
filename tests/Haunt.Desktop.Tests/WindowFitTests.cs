using Haunt.Desktop.Windowing;

namespace Haunt.Desktop.Tests;

/// <summary>A window asked for larger than the screen is fitted onto it, keeping its shape.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)] // fits: left alone
    [InlineData(720, 1280, 1280, 1024, 547, 972)] // too tall: 95 % of the height, same shape
    [InlineData(1080, 1920, 1920, 1080, 577, 1026)]
    [InlineData(4000, 3000, 1920, 1080, 1368, 1026)] // a landscape ask stays landscape
    [InlineData(540, 960, 0, 0, 540, 960)] // no screen known
    [InlineData(8192, 8192, 100, 100, 95, 95)]
    public void ATooLargeWindowShrinksToTheScreenKeepingItsShape(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowFit.Fit(w, h, sw, sh));
        if ((fw, fh) != (w, h)) Assert.Equal((double)w / h, (double)fw / fh, 2);
    }
}
