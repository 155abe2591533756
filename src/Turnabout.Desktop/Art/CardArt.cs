using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>Card faces, backs and the outlines of empty piles, all on a 126×176 canvas.</summary>
internal static class CardArt
{
    public const float W = 126f, H = 176f;

    // The card body sits a little inside its canvas so the shadow fits.
    private const float BodyX = 1.5f, BodyY = 1f, BodyW = W - 3f, BodyH = H - 4f, Radius = 8f;
    internal static readonly Vector2 Centre = new(W / 2, BodyY + BodyH / 2);

    internal static Shape Body(float inset = 0f) =>
        Shape.RoundRect(BodyX + inset, BodyY + inset, BodyW - inset * 2, BodyH - inset * 2, MathF.Max(1f, Radius - inset));

    internal static void Blank(Canvas c) => c.CopyFrom(BlankAt(c.Scale));

    // Every card starts from the same white card, drawn once per resolution.
    private static readonly Dictionary<float, Lazy<Canvas>> Blanks = new();

    /// <summary>Lets go of the blank cards once the faces are drawn; a later face draws its blank again.</summary>
    internal static void ReleaseBlanks()
    {
        lock (Blanks) Blanks.Clear();
    }

    private static Canvas BlankAt(float scale)
    {
        Lazy<Canvas> blank;
        lock (Blanks)
            if (!Blanks.TryGetValue(scale, out blank!))
                Blanks[scale] = blank = new Lazy<Canvas>(() =>
                {
                    var c = new Canvas(W, H, scale);
                    c.Fill(Shape.RoundRect(BodyX, BodyY + 1.6f, BodyW, BodyH, Radius), Palette.Black(0.30f), blur: 2.2f);
                    c.Fill(Body(), Palette.CardEdge);
                    c.Fill(Body(0.9f), Palette.CardFace);
                    return c;
                });
        return blank.Value;
    }

    // ---- faces ----

    private static readonly string[] RankText = { "", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    // The index must fit in the strip a fanned card leaves showing: a 4.75th of the card's height.
    private const float IndexX = 13.5f, RankCapY = 13.25f, RankCap = 17.5f, IndexSuitY = 30.5f, IndexSuit = 12f;

    public static void Face(Canvas c, int rank, Suit suit)
    {
        Blank(c);
        var colour = FaceStyle.Colour(suit);
        string text = RankText[rank];
        // large corners: the rank twice as tall, filling the strip a fanned card leaves, its suit beside it
        var large = FaceStyle.LargeCorners;
        var cap = large ? RankCap * 2 : RankCap;
        // "10" is narrowed to the width of one figure, as printed cards do
        var ink = Fonts.Text(text, cap * c.Scale, text.Length > 1 ? -0.1f : 0f);
        float squeeze = text.Length > 1 ? 0.72f : 1f;
        var rankAt = large ? new Vector2(IndexX + 6f, 20.5f) : new Vector2(IndexX, RankCapY);
        var suitAt = large ? new Vector2(IndexX + 33f, 14f) : new Vector2(IndexX, IndexSuitY);
        var suitSize = large ? 15f : IndexSuit;
        var far = Centre * 2;
        c.Text(ink, rankAt, cap, colour, squeeze: squeeze);
        c.Text(ink, far - rankAt, cap, colour, turned: true, squeeze: squeeze);
        c.Fill(SuitShapes.Mark(suit, suitAt, suitSize), colour);
        c.Fill(SuitShapes.Mark(suit, suitAt, suitSize).Turned(Centre), colour);

        if (rank == 1) Ace(c, suit, colour);
        else if (rank <= 10) Pips(c, rank, suit, colour);
        else Court(c, rank, suit, colour);
    }

    private static void Ace(Canvas c, Suit suit, Vector4 colour)
    {
        // sized by eye so the four aces look equally weighted
        float size = suit switch { Suit.Spades => 66f, Suit.Clubs => 60f, Suit.Diamonds => 64f, _ => 56f };
        c.Fill(SuitShapes.Mark(suit, Centre, size), colour);
    }

    // Pip positions: column (-1 left, 0 middle, 1 right) and row from 0 (top) to 1 (bottom).
    private static readonly (int col, float row)[][] Layouts =
    {
        Array.Empty<(int, float)>(), Array.Empty<(int, float)>(),
        new[] { (0, 0f), (0, 1f) },
        new[] { (0, 0f), (0, 0.5f), (0, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 0.5f), (1, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 1f / 3), (1, 1f / 3), (0, 0.5f), (-1, 2f / 3), (1, 2f / 3), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 1f / 6), (-1, 1f / 3), (1, 1f / 3), (-1, 2f / 3), (1, 2f / 3), (0, 5f / 6), (-1, 1f), (1, 1f) },
    };

    private const float PipTop = 35f, PipBottom = 139f, PipColumn = 24f, PipSize = 21f;

    // with large corners the pips keep clear of the taller index: their field starts below it
    private const float LargeInset = 16f, LargeShrink = 0.86f;

    private static void Pips(Canvas c, int rank, Suit suit, Vector4 colour)
    {
        float top = PipTop, bottom = PipBottom;
        if (rank <= 3) { top += 2f; bottom -= 2f; }
        float size = rank >= 9 ? PipSize - 1f : PipSize;
        if (FaceStyle.LargeCorners)
        {
            top += LargeInset;
            bottom -= LargeInset;
            size *= LargeShrink;
        }
        foreach (var (col, row) in Layouts[rank])
        {
            var at = new Vector2(Centre.X + col * PipColumn, top + (bottom - top) * row);
            var pip = SuitShapes.Mark(suit, at, size);
            // the lower half of a card reads from the other end
            if (row > 0.5f) pip = pip.Turned(at);
            c.Fill(pip, colour);
        }
    }

    private static void Court(Canvas c, int rank, Suit suit, Vector4 colour)
    {
        bool red = SuitShapes.IsRed(suit);
        // the picture's frame, kept clear of the large corners' index when they are chosen
        var large = FaceStyle.LargeCorners;
        float x = large ? 37f : 27f, y = large ? 39f : 21f, w = W - 2 * x, h = 170f - 2 * y;
        var panel = Shape.RoundRect(x, y, w, h, 5f);
        var top = Palette.Hex(0xFDF8EC);
        var bottom = red ? Palette.Hex(0xF6E2CF) : Palette.Hex(0xEDE3CF);
        c.Fill(panel, p => Palette.Mix(top, bottom, MathF.Abs(p.Y - Centre.Y) / (h / 2)));
        c.Fill(panel.Outline(1.6f), colour);
        c.Fill(Shape.RoundRect(x + 3.2f, y + 3.2f, w - 6.4f, h - 6.4f, 3f).Outline(0.6f), Palette.WithAlpha(colour, 0.75f));

        // a small band of the suit's marks above and below the letter
        var gold = Palette.Hex(0xC79A2E);
        float bandY = y + (large ? 16f : 22f);
        c.Fill(Shape.Line(new Vector2(x + 10f, bandY + 11f), new Vector2(x + w - 10f, bandY + 11f), 0.8f), gold);
        c.Fill(Shape.Line(new Vector2(x + 10f, bandY + 11f), new Vector2(x + w - 10f, bandY + 11f), 0.8f).Turned(Centre), gold);
        var mark = SuitShapes.Mark(suit, new Vector2(Centre.X, bandY), 16f);
        c.Fill(mark, colour);
        c.Fill(mark.Turned(Centre), colour);

        string letter = RankText[rank];
        var letterSize = large ? 34f : 40f;
        var ink = Fonts.Text(letter, letterSize * c.Scale);
        c.Text(ink, Centre, letterSize, colour);
    }

    // ---- backs ----

    public static void Back(Canvas c, Vector4 colour)
    {
        Blank(c);
        const float inset = 6.5f;
        var field = Body(inset);
        var light = Palette.Mix(colour, Palette.White(), 0.42f);
        var dark = Palette.Mix(colour, Palette.Black(), 0.18f);
        c.Fill(field, p =>
        {
            float t = Vector2.Distance(p, Centre) / 100f;
            return Palette.Mix(colour, dark, t * t);
        });
        const float spacing = 7.2f, line = 0.85f;
        var lattice = new Shape(p =>
        {
            float u = (p.X - Centre.X + p.Y - Centre.Y) / MathF.Sqrt(2f);
            float v = (p.X - Centre.X - p.Y + Centre.Y) / MathF.Sqrt(2f);
            float du = MathF.Abs(u - spacing * MathF.Round(u / spacing));
            float dv = MathF.Abs(v - spacing * MathF.Round(v / spacing));
            return MathF.Min(du, dv) - line / 2;
        }, field.Bounds);
        c.Fill(lattice & Body(inset + 3.2f), light);
        // a dot in every diamond of the lattice gives it a woven look
        var dots = new Shape(p =>
        {
            float u = (p.X - Centre.X + p.Y - Centre.Y) / MathF.Sqrt(2f) - spacing / 2;
            float v = (p.X - Centre.X - p.Y + Centre.Y) / MathF.Sqrt(2f) - spacing / 2;
            float du = u - spacing * MathF.Round(u / spacing);
            float dv = v - spacing * MathF.Round(v / spacing);
            return MathF.Sqrt(du * du + dv * dv) - 0.9f;
        }, field.Bounds);
        c.Fill(dots & Body(inset + 3.2f), Palette.WithAlpha(light, 0.7f));
        c.Fill(Body(inset + 1.6f).Outline(0.9f), light);
    }

    // ---- empty piles ----

    public static void Outline(Canvas c)
    {
        c.Fill(Body(1f), Palette.White(0.07f));
        c.Fill(Body(1f).Outline(2f), Palette.White(0.42f));
    }

    public static void Marked(Canvas c, string letter)
    {
        Outline(c);
        var ink = Fonts.Text(letter, 58f * c.Scale);
        c.Text(ink, Centre, 58f, Palette.White(0.22f));
    }

    public static void StockEmpty(Canvas c)
    {
        Outline(c);
        const float r = 23f, thick = 6f, gapHalf = 0.55f;
        // an open ring turning clockwise, the arrowhead at the top end pointing into the gap
        float gapAt = -MathF.PI / 4;
        var ring = Shape.Ring(Centre, r, thick);
        var gapDir = new Vector2(MathF.Cos(gapAt), MathF.Sin(gapAt));
        var cutA = Shape.HalfPlane(Centre, Rotate(gapDir, -gapHalf - MathF.PI / 2));
        var cutB = Shape.HalfPlane(Centre, Rotate(gapDir, gapHalf + MathF.PI / 2));
        var gap = cutA & cutB;
        float end = gapAt - gapHalf;
        var at = Centre + new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end)); // clockwise on screen
        var outward = new Vector2(MathF.Cos(end), MathF.Sin(end));
        var head = Shape.Polygon(at + along * 11f, at + outward * 9.5f - along * 1f, at - outward * 9.5f - along * 1f).Grow(0.8f);
        c.Fill((ring - gap) | head, Palette.White(0.38f));
    }

    private static Vector2 Rotate(Vector2 v, float a) =>
        new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
}
