using System.Numerics;

namespace Turnabout.Game;

/// <summary>Sizes and places of the table on the 1920×1080 canvas (origin at the centre, y up).</summary>
public static class Layout
{
    public const float CanvasWidth = 1920, CanvasHeight = 1080;
    public const float CardWidth = 126, CardHeight = 176;
    public static readonly Vector2 CardSize = new(CardWidth, CardHeight);

    /// <summary>Column centres of the seven tableau piles.</summary>
    public static float Column(int i) => -480 + 160 * i;

    public const float TopRowY = 356;
    /// <summary>Centre of a tableau pile, whose rectangle is one card high: the first card's top edge is the pile's.</summary>
    public const float TableauY = 156;

    public const float WasteX = -320, WasteFan = 36;

    public const float TopBarY = 495, TopBarHeight = 90;
    public const float IconSize = 72;
}
