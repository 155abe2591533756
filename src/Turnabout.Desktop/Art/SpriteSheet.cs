/*
 * Builds the sprites, draws them into one off-screen render target and exports that as a PNG,
 * returning a process-style code. Run drives it all: Layout works out where the sprites go and how
 * tall the sheet must be, Run then allocates the target, draws sprites and labels, and Preview
 * fills the strip below with a mock table. Textures upload lazily through SpriteTexture.Of, so
 * drawing has to happen while the window, and with it the graphics context, is open.
 */
using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Nodes;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Draws every sprite, labelled, on one sheet and saves it as a PNG: a way to look at all the
/// artwork at once. Sprites are shown at their canvas size; the wide backgrounds at a quarter.
/// </summary>
public static class SpriteSheet
{
    /// <summary>
    /// Gap is both the outer margin and the space between cells; LabelHeight is the room kept under
    /// a sprite for its name.
    /// </summary>
    private const int SheetWidth = 2000, Gap = 14, LabelHeight = 20;

    /// <summary>
    /// Returns 0 once the PNG is written, and 1 if the window can't open or the export fails. An
    /// exception still closes the window on its way out.
    /// </summary>
    public static int Run(string pngPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag only takes effect if it is set before InitWindow. The small window size doesn't
        // limit the sheet, which is drawn to its own target.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "Turnabout sprites");
        // Tested before the try block, so CloseWindow in the finally runs only for a window that
        // opened.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window for the sprite sheet");
            return 1;
        }
        try
        {
            var store = new SpriteStore();
            SpriteFactory.Build(store);
            // Waits for the remaining drawing to end before the timings are printed and the
            // sprites are used.
            SpriteFactory.DrawRest().Wait();
            Console.WriteLine($"Sprites: {SpriteFactory.Names.Count} in {SpriteFactory.LastBuildTime.TotalMilliseconds:F0} ms, " +
                              $"{SpriteFactory.LastTextureBytes / (1024.0 * 1024.0):F1} MiB of textures");
            var font = Fonts.LoadUiFont(16);
            var cells = Layout(out int height);
            int previewTop = height;
            height += 400;

            var target = Raylib.LoadRenderTexture(SheetWidth, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(52, 64, 60, 255));
            foreach (var (name, rect) in cells)
            {
                var texture = SpriteTexture.Of(store.Get(name))!.Value;
                Draw(texture, rect);
                Label(font, name, new Vector2(rect.X, rect.Y + rect.Height + 2));
            }
            Preview(store, font, previewTop);
            Raylib.EndTextureMode();

            // render targets read back bottom-up
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Dropping alpha keeps the sheet opaque: blending translucent sprites also lowers the
            // target's alpha, which would leave see-through patches in the PNG.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool saved = Raylib.ExportImage(image, pngPath);
            // Everything on the graphics card is released here, before the export result is
            // checked and while the context still exists.
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            if (font is Font f) Raylib.UnloadFont(f);
            SpriteFactory.Unload(store);
            if (!saved)
            {
                Console.Error.WriteLine($"Could not write {pngPath}");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Flows the sprites left to right in the order of SpriteFactory.Names; height comes out as the
    /// bottom of the last row, its labels and a margin.
    /// </summary>
    private static List<(string name, Rectangle rect)> Layout(out int height)
    {
        var cells = new List<(string, Rectangle)>();
        float x = Gap, y = Gap, rowHeight = 0;
        string? group = null;
        foreach (var name in SpriteFactory.Names)
        {
            var size = SpriteFactory.NativeSize(name);
            // Both sides must be large: 1920x1080 becomes 480x270, while a 1920x90 strip stays
            // full size and still fits, since 14 + 1920 is under 1986.
            if (size.X > 1000 && size.Y > 500) size /= 4;
            // each suit, then the backs and piles, start their own row
            string g = name.Contains("-of-") ? name[(name.LastIndexOf('-') + 1)..] : name.StartsWith("card-back") ? "backs" : "other";
            // Going from backs to other does not break the row, so the piles follow the card
            // backs; going from a suit to other does.
            bool newGroup = group != null && g != group && (g != "other" || group != "backs");
            if (x + size.X > SheetWidth - Gap || (newGroup && x > Gap))
            {
                x = Gap;
                y += rowHeight + LabelHeight + Gap;
                rowHeight = 0;
            }
            group = g;
            cells.Add((name, new Rectangle(x, y, size.X, size.Y)));
            // A narrow sprite still takes 120 units, leaving room for its label. A card 126 wide
            // advances x by 140, so 14 of them fit in a row.
            x += Math.Max(size.X, 120) + Gap;
            rowHeight = Math.Max(rowHeight, size.Y);
        }
        height = (int)(y + rowHeight + LabelHeight + Gap);
        return cells;
    }

    // A corner of the table as the default window shows it: two thirds of canvas size.
    private static void Preview(SpriteStore store, Font? font, int top)
    {
        const float k = 2f / 3f;
        Label(font, "at 1280x720: table, tableau fan, waste, foundations", new Vector2(Gap, top));
        // The label and the 360-high table end 384 below top, inside the 400 that Run adds to the
        // height.
        float y0 = top + LabelHeight + 4;
        var bg = SpriteTexture.Of(store.Get("background"))!.Value;
        Draw(bg, new Rectangle(Gap, y0, 1920 * k / 1.6f, 360));
        float cw = 126 * k, ch = 176 * k;
        string[] column = { "card-back", "card-back", "card-back", "king-of-spades", "queen-of-hearts", "jack-of-clubs", "ten-of-diamonds", "nine-of-spades" };
        float x = Gap + 30, y = y0 + 20;
        foreach (var name in column)
        {
            Draw(SpriteTexture.Of(store.Get(name))!.Value, new Rectangle(x, y, cw, ch));
            // The step comes from the game's own Fan rules, so the overlap matches play. Cards are
            // drawn top to bottom, letting the later ones cover the earlier.
            y += name.StartsWith("card-back") ? Turnabout.Game.Fan.belowFaceDown(ch) : Turnabout.Game.Fan.belowFaceUp(ch);
        }
        x += cw + 20;
        foreach (var name in new[] { "ace-final-pile", "ace-of-hearts", "two-of-clubs", "stock-empty", "pile-empty" })
        {
            Draw(SpriteTexture.Of(store.Get(name))!.Value, new Rectangle(x, y0 + 20, cw, ch));
            x += cw + 14;
        }
        float wx = x;
        foreach (var name in new[] { "five-of-hearts", "six-of-spades", "seven-of-diamonds" })
        {
            Draw(SpriteTexture.Of(store.Get(name))!.Value, new Rectangle(wx, y0 + 20, cw, ch));
            // Waste cards move on by less than a third of their width, so the last one drawn lies
            // fully visible on top.
            wx += cw * 0.3f;
        }
        Draw(SpriteTexture.Of(store.Get("undo-button"))!.Value, new Rectangle(Gap + 30 + cw + 20, y0 + 220, 120 * k, 120 * k));
        Draw(SpriteTexture.Of(store.Get("autocomplete-button"))!.Value, new Rectangle(Gap + 30 + cw + 120, y0 + 220, 120 * k, 120 * k));
        Draw(SpriteTexture.Of(store.Get("hud-strip"))!.Value, new Rectangle(Gap + 300, y0 + 300, 760 * k, 56 * k));
    }

    private static void Draw(Texture2D texture, Rectangle dest) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, Color.White);

    private static void Label(Font? font, string text, Vector2 at)
    {
        // Without a loaded font, raylib's built-in one is used at size 10.
        if (font is Font f) Raylib.DrawTextEx(f, text, at, 16, 0, new Color(230, 235, 232, 255));
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, 10, new Color(230, 235, 232, 255));
    }
}
