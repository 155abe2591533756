using System.Numerics;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Maps the canvas (origin at its centre, y up) onto the window. The canvas takes the window's
/// shape: 1080 units high on a window wider than <see cref="MinWidth"/>:1080, else
/// <see cref="MinWidth"/> units wide, so the screens laid out on 1920×1080 fill any common
/// window and the table grows into the room. Only beyond the widest and tallest shapes kept
/// (32:9 and 3:4) are there bars, on the sides that do not fit.
/// </summary>
public sealed class CanvasView
{
    public const float CanvasWidth = 1920;
    public const float CanvasHeight = 1080;

    /// <summary>The narrowest canvas: the top bar's corners keep clear of the head-up display.</summary>
    public const float MinWidth = 1680;

    public const float WidestShape = 32f / 9, TallestShape = 3f / 4;

    public CanvasView(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight);

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size { get; private set; }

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
        var shape = Math.Clamp((float)windowWidth / windowHeight, TallestShape, WidestShape);
        Size = shape >= MinWidth / CanvasHeight ? new(CanvasHeight * shape, CanvasHeight) : new(MinWidth, MinWidth / shape);
        Scale = MathF.Min(windowWidth / Size.X, windowHeight / Size.Y);
        Corner = new Vector2((windowWidth - Size.X * Scale) / 2, (windowHeight - Size.Y * Scale) / 2);
        return true;
    }

    public Vector2 ToWindow(Vector2 canvas) =>
        new(Corner.X + (canvas.X + Size.X / 2) * Scale, Corner.Y + (Size.Y / 2 - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - Corner.X) / Scale - Size.X / 2, Size.Y / 2 - (window.Y - Corner.Y) / Scale);

    /// <summary>The canvas's area in whole window pixels (for clipping).</summary>
    public (int X, int Y, int Width, int Height) CanvasPixels
    {
        get
        {
            var x = (int)MathF.Round(Corner.X);
            var y = (int)MathF.Round(Corner.Y);
            var right = (int)MathF.Round(Corner.X + Size.X * Scale);
            var bottom = (int)MathF.Round(Corner.Y + Size.Y * Scale);
            return (x, y, right - x, bottom - y);
        }
    }
}
