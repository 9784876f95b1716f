namespace Zoltrane.Desktop.Tests;

/// <summary>The window's opening size against the screen it opens on.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: as kept
    [InlineData(1280, 720, 1024, 600, 960, 540)]     // a netbook: scaled down, 16:9 kept, room for the frame
    [InlineData(1920, 1080, 1366, 768, 1228, 691)]
    [InlineData(1000, 1000, 1280, 720, 648, 648)]    // tall: the height decides
    [InlineData(1280, 720, 0, 0, 1280, 720)]         // the screen is not known: left alone
    [InlineData(1280, 720, 300, 200, 320, 240)]      // never below the window's smallest size
    public void A_kept_size_larger_than_the_screen_opens_scaled_down_to_fit(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowFit.Fit(w, h, sw, sh, 320, 240));
    }
}
