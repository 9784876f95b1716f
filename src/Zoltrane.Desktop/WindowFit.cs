namespace Zoltrane.Desktop;

/// <summary>
/// The window's opening size on the screen it opens on: a kept size larger than a small screen
/// (1280 x 720 on a 1024 x 600 netbook) is scaled down, its shape kept, to leave room for the
/// window's frame and the desktop's panel, instead of opening with its edges off the screen.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the screen's width and height a window may take.</summary>
    public const float WidthShare = 0.95f, HeightShare = 0.9f;

    /// <summary>
    /// The size to open at: <paramref name="width"/> x <paramref name="height"/> when it fits, else the
    /// largest size of the same shape that does, not below <paramref name="minWidth"/> x
    /// <paramref name="minHeight"/>. A screen size that is not known (0 or less) leaves the size alone.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        float roomW = screenWidth * WidthShare, roomH = screenHeight * HeightShare;
        if (width <= roomW && height <= roomH) return (width, height);
        float scale = MathF.Min(roomW / width, roomH / height);
        return (Math.Max(minWidth, (int)(width * scale)), Math.Max(minHeight, (int)(height * scale)));
    }
}
