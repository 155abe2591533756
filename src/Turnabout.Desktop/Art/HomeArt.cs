using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The home page: its background, the two title parts, the game-type buttons, and the statistics panel's arrows.</summary>
internal static class HomeArt
{
    public static void Background(Canvas c)
    {
        TableArt.Cloth(c, Palette.Hex(0x1E3F66), Palette.Hex(0x07101F), 5);
        // four large, barely visible suit marks give the empty space a quiet pattern
        (Suit suit, Vector2 at, float size, float turn)[] marks =
        {
            (Suit.Spades, new(250f, 330f), 420f, -0.28f),
            (Suit.Hearts, new(1680f, 300f), 380f, 0.22f),
            (Suit.Clubs, new(1720f, 900f), 400f, -0.18f),
            (Suit.Diamonds, new(230f, 880f), 380f, 0.3f),
        };
        foreach (var (suit, at, size, turn) in marks)
            c.Fill(SuitShapes.Mark(suit, at, size).Rotated(turn, at), Palette.White(0.035f));
    }

    /// <summary>"TURN" in raised gold letters.</summary>
    public static void TitleFirst(Canvas c)
    {
        var centre = c.Units / 2 + new Vector2(0, 2f);
        const float cap = 150f;
        var ink = Fonts.Text("TURN", cap * c.Scale, 0.06f);
        for (int i = 1; i <= 4; i++)
            c.Text(ink, centre + new Vector2(0, 4f + 2.5f * i), cap, Palette.Black(0.10f));
        c.Text(ink, centre + new Vector2(0, 5f), cap, Palette.Hex(0x8E5F0A));
        c.Text(ink, centre + new Vector2(0, 2.5f), cap, Palette.Hex(0xC48A1A));
        c.Text(ink, centre, cap, Palette.Hex(0xF7CF4F));
    }

    /// <summary>"ABOUT" on a card-red plaque with a white rim: the part that turns over.</summary>
    public static void TitleSecond(Canvas c)
    {
        float w = c.Units.X, h = c.Units.Y;
        const float inset = 8f, r = 26f;
        c.Fill(Shape.RoundRect(inset, inset + 4f, w - 2 * inset, h - 2 * inset, r), Palette.Black(0.35f), blur: 6f);
        var body = Shape.RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, r);
        c.Fill(body, Palette.White());
        var red = Palette.Hex(0xA51E31);
        var deep = Palette.Hex(0x6E1020);
        var field = body.Grow(-7f);
        var mid = new Vector2(w / 2, h / 2);
        c.Fill(field, p => Palette.Mix(red, deep, Vector2.Distance(p, mid) / (w * 0.6f)));
        c.Fill(body.Grow(-12f).Outline(1.2f), Palette.White(0.55f));
        const float cap = 82f;
        var ink = Fonts.Text("ABOUT", cap * c.Scale, 0.12f);
        c.Text(ink, mid + new Vector2(0, 4f), cap, Palette.Black(0.3f));
        c.Text(ink, mid, cap, Palette.White());
    }

    /// <summary>A large flat button for one game type, with a faint card pair in its corner.</summary>
    public static void TypeButton(Canvas c, Vector4 colour)
    {
        float w = c.Units.X, h = c.Units.Y;
        UiArt.FlatBody(c, w, h, colour);
        c.Fill(Shape.RoundRect(8f, 8f, w - 16f, h - 24f, 18f).Outline(1.2f), Palette.White(0.16f));
    }

    /// <summary>A round blue button with a chevron pointing left or right.</summary>
    public static void Arrow(Canvas c, bool left)
    {
        var o = new Vector2(36f, 36f);
        c.Fill(Shape.Circle(o + new Vector2(0, 1.5f), 32f), Palette.Black(0.22f), blur: 2f);
        c.Fill(Shape.Circle(o, 32f), p => Palette.Mix(Palette.Hex(0x3A7BDB), Palette.Hex(0x275CB0), (p.Y - 4f) / 64f));
        float d = left ? -1f : 1f;
        var tip = o + new Vector2(9f * d, 0);
        var chevron = Shape.Line(tip, o + new Vector2(-7f * d, -14f), 6f) | Shape.Line(tip, o + new Vector2(-7f * d, 14f), 6f);
        c.Fill(chevron, Palette.White());
    }
}
