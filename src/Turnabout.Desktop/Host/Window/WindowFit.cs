namespace Turnabout.Desktop.Host;

/// <summary>The window size asked for, made to fit the screen it opens on.</summary>
public static class WindowFit
{
    /// <summary>
    /// Each side at most the screen's (or the largest window at all, where the screen reports no
    /// size), and never below the smallest window the table can be played in.
    /// </summary>
    public static (int Width, int Height, bool Clamped) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        var w = Math.Min(width, screenWidth > 0 ? screenWidth : Options.MaxSide);
        var h = Math.Min(height, screenHeight > 0 ? screenHeight : Options.MaxSide);
        w = Math.Max(w, Options.MinWidth);
        h = Math.Max(h, Options.MinHeight);
        return (w, h, (w, h) != (width, height));
    }
}
