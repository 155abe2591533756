using System.Numerics;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Maps the fixed canvas (origin at its centre, y up) onto the window: scaled uniformly to
/// fit and centred, with bars on the sides that do not fit.
/// </summary>
public sealed class CanvasView
{
    public const float CanvasWidth = 1920;
    public const float CanvasHeight = 1080;

    public CanvasView(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight);

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Window position of the canvas's top-left corner.</summary>
    public Vector2 Corner { get; private set; }

    /// <summary>Refits to a window size; false when the size was already this one.</summary>
    public bool Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        if (windowWidth == WindowWidth && windowHeight == WindowHeight) return false;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        Corner = new Vector2((windowWidth - CanvasWidth * Scale) / 2, (windowHeight - CanvasHeight * Scale) / 2);
        return true;
    }

    public Vector2 ToWindow(Vector2 canvas) =>
        new(Corner.X + (canvas.X + CanvasWidth / 2) * Scale, Corner.Y + (CanvasHeight / 2 - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - Corner.X) / Scale - CanvasWidth / 2, CanvasHeight / 2 - (window.Y - Corner.Y) / Scale);

    /// <summary>The canvas's area in whole window pixels (for clipping).</summary>
    public (int X, int Y, int Width, int Height) CanvasPixels
    {
        get
        {
            var x = (int)MathF.Round(Corner.X);
            var y = (int)MathF.Round(Corner.Y);
            var right = (int)MathF.Round(Corner.X + CanvasWidth * Scale);
            var bottom = (int)MathF.Round(Corner.Y + CanvasHeight * Scale);
            return (x, y, right - x, bottom - y);
        }
    }
}
