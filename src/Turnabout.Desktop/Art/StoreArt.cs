using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The two store scenes: item frames and locks, tabs, page dots, arrows, the tray and the coin store's backdrop.</summary>
internal static class StoreArt
{
    public enum State { Selected, Unlocked, Locked }

    private static readonly Vector4 Gold = Palette.Hex(0xE8B53A);
    private static readonly Vector4 GoldLight = Palette.Hex(0xFFE08A);

    /// <summary>Item frames: the sizes and thumbnail places the store's layout uses.</summary>
    public static readonly Vector2 CardFrame = new(300f, 470f), BackgroundFrame = new(500f, 430f);
    public static readonly Box CardHole = Box.Of(55.5f, 48f, 189f, 264f), BackgroundHole = Box.Of(26f, 14f, 448f, 252f);

    /// <summary>The bottom row of a frame (price or "in use") sits this far above its lower edge.</summary>
    private const float RowAboveBottom = 56f;

    /// <summary>
    /// A frame drawn over its item: a faint plate around the thumbnail and a border that tells
    /// the state; a chosen item's frame is gold with an "IN USE" band, an owned one says so.
    /// </summary>
    public static void Frame(Canvas c, Vector2 size, Box hole, State state)
    {
        float w = size.X, h = size.Y;
        var body = Shape.RoundRect(4f, 4f, w - 8f, h - 8f, 22f);
        var thumb = Shape.RoundRect(hole.X0, hole.Y0, hole.Width, hole.Height, 8f);
        c.Fill(body - thumb, Palette.White(state == State.Locked ? 0.035f : 0.06f));
        var rowY = h - RowAboveBottom;
        switch (state)
        {
            case State.Selected:
                c.Fill(body.Outline(6f).Grow(2f), Palette.WithAlpha(Gold, 0.35f), blur: 4f);
                c.Fill(body.Outline(4.5f), p => Palette.Mix(GoldLight, Gold, p.Y / h));
                var band = Shape.RoundRect(w / 2 - 90f, rowY - 22f, 180f, 44f, 22f);
                c.Fill(band, p => Palette.Mix(GoldLight, Gold, (p.Y - rowY + 22f) / 44f));
                var ink = Fonts.Text("IN USE", 17f * c.Scale, 0.06f);
                c.Text(ink, new Vector2(w / 2 + 14f, rowY), 17f, Palette.Hex(0x3A2A06));
                c.Fill(Check(new Vector2(w / 2 - 58f, rowY), 7f), Palette.Hex(0x3A2A06));
                break;
            case State.Unlocked:
                c.Fill(body.Outline(2.4f), Palette.White(0.55f));
                var owned = Fonts.Text("OWNED", 15f * c.Scale, 0.08f);
                c.Text(owned, new Vector2(w / 2, rowY), 15f, Palette.White(0.62f));
                break;
            default:
                c.Fill(body.Outline(2f), Palette.White(0.2f));
                break;
        }
    }

    private static Shape Check(Vector2 at, float s) =>
        Shape.Line(at + new Vector2(-s, 0f), at + new Vector2(-s * 0.3f, s * 0.7f), s * 0.42f)
        | Shape.Line(at + new Vector2(-s * 0.3f, s * 0.7f), at + new Vector2(s, -s * 0.75f), s * 0.42f);

    /// <summary>The lock over a thumbnail: a dark veil in the thumbnail's shape and a padlock.</summary>
    public static void Lock(Canvas c, float radius)
    {
        var u = c.Units;
        c.Fill(Shape.RoundRect(0, 0, u.X, u.Y, radius), Palette.Black(0.5f));
        var at = u / 2;
        c.Fill(Shape.Circle(at, 42f), Palette.Black(0.4f));
        c.Fill(Shape.Ring(at, 41f, 1.5f), Palette.White(0.25f));
        const float k = 1.3f;
        var ring = at + new Vector2(0, -9f * k);
        var shackle = Shape.Ring(ring, 10f * k, 4.2f * k) & Shape.HalfPlane(ring, new Vector2(0, 1f));
        var legs = Shape.Line(ring + new Vector2(-10f * k, 0), ring + new Vector2(-10f * k, 8f * k), 4.2f * k)
                 | Shape.Line(ring + new Vector2(10f * k, 0), ring + new Vector2(10f * k, 8f * k), 4.2f * k);
        var body = Shape.RoundRect(at.X - 16f * k, at.Y - 3f * k, 32f * k, 24f * k, 4f * k);
        var hole = Shape.Circle(at + new Vector2(0, 6f * k), 3.4f * k);
        c.Fill(shackle | legs, Palette.White(0.92f));
        c.Fill(body - hole, Palette.White(0.95f));
    }

    /// <summary>The price tag under a locked item: a dark pill with a gold edge.</summary>
    public static void Price(Canvas c)
    {
        var u = c.Units;
        var pill = Shape.RoundRect(2f, 2f, u.X - 4f, u.Y - 4f, (u.Y - 4f) / 2);
        c.Fill(pill, Palette.Black(0.6f));
        c.Fill(pill.Outline(1.6f), Palette.WithAlpha(Gold, 0.85f));
    }

    /// <summary>The two type tabs: the one in front filled, the other a quiet outline.</summary>
    public static void Tab(Canvas c, bool pressed)
    {
        var u = c.Units;
        if (pressed)
        {
            UiArt.FlatBody(c, u.X, u.Y, Palette.Hex(0x1F8A78));
            return;
        }
        var body = Shape.RoundRect(3f, 3f, u.X - 6f, u.Y - 8f, 22f);
        c.Fill(body, Palette.Black(0.38f));
        c.Fill(body.Outline(1.8f), Palette.White(0.32f));
    }

    /// <summary>Page dots: gold for the page in view, a dark ring for the others.</summary>
    public static void PageDot(Canvas c, bool pressed)
    {
        var at = c.Units / 2;
        float r = c.Units.X / 2 - 3f;
        if (pressed)
        {
            c.Fill(Shape.Circle(at + new Vector2(0, 1.5f), r), Palette.Black(0.3f), blur: 1.5f);
            c.Fill(Shape.Circle(at, r), p => Palette.Mix(Palette.Hex(0xE9A526), Palette.Hex(0xB9770F), (p.Y - at.Y + r) / (2 * r)));
            c.Fill(Shape.Ring(at, r - 1f, 1.5f), Palette.WithAlpha(GoldLight, 0.7f));
            return;
        }
        c.Fill(Shape.Circle(at, r), Palette.Black(0.4f));
        c.Fill(Shape.Ring(at, r - 1f, 1.8f), Palette.White(0.4f));
    }

    public static void Arrow(Canvas c, bool next)
    {
        var at = c.Units / 2;
        float r = c.Units.X / 2 - 4f;
        c.Fill(Shape.Circle(at + new Vector2(0, 2f), r), Palette.Black(0.3f), blur: 2.5f);
        c.Fill(Shape.Circle(at, r), Palette.Black(0.42f));
        c.Fill(Shape.Ring(at, r - 1f, 2f), Palette.White(0.5f));
        float s = next ? 1f : -1f;
        var tip = at + new Vector2(s * 11f, 0f);
        var chevron = Shape.Line(at + new Vector2(-s * 7f, -17f), tip, 6f) | Shape.Line(tip, at + new Vector2(-s * 7f, 17f), 6f);
        c.Fill(chevron, Palette.White(0.95f));
    }

    /// <summary>The case the items stand in: opaque, so the carousel behind it never shows through.</summary>
    public static void Tray(Canvas c)
    {
        var u = c.Units;
        var body = Shape.RoundRect(0, 0, u.X, u.Y, 36f);
        var top = Palette.Hex(0x232931);
        var bottom = Palette.Hex(0x15191E);
        c.Fill(body, p => Palette.Mix(top, bottom, p.Y / u.Y));
        c.Fill(body.Grow(-2f).Outline(1.5f), Palette.Hex(0x39414C));
    }

    /// <summary>A flat button with a chevron pointing back.</summary>
    public static void BackButton(Canvas c)
    {
        var u = c.Units;
        UiArt.FlatBody(c, u.X, u.Y, Palette.Hex(0x56606C));
        var at = new Vector2(34f, (u.Y - 4f) / 2);
        var chevron = Shape.Line(at + new Vector2(6f, -11f), at + new Vector2(-5f, 0f), 4.6f)
                    | Shape.Line(at + new Vector2(-5f, 0f), at + new Vector2(6f, 11f), 4.6f);
        c.Fill(chevron, Palette.White(0.95f));
    }

    /// <summary>A gold button with a coin at its left end.</summary>
    public static void CoinsButton(Canvas c)
    {
        var u = c.Units;
        UiArt.FlatBody(c, u.X, u.Y, Palette.Hex(0xD98E1A));
        var at = new Vector2(36f, (u.Y - 4f) / 2);
        c.Fill(Shape.Circle(at, 22f), Palette.Black(0.16f));
        UiArt.Coin(c, at, 19f, grey: false);
    }

    public static void EmptyCoin(Canvas c) => UiArt.Coin(c, c.Units / 2, c.Units.X / 2 - 3f, grey: true);

    /// <summary>The coin store's backdrop: deep blue under a warm glow from the top.</summary>
    public static void StoreBackground(Canvas c)
    {
        var u = c.Units;
        var glowAt = new Vector2(u.X / 2, u.Y * 0.05f);
        var deep = Palette.Hex(0x0B1430);
        var mid = Palette.Hex(0x1E2F66);
        var warm = Palette.Hex(0x6A4A7A);
        c.Fill(Shape.Rect(0, 0, u.X, u.Y), p =>
        {
            var q = (p - glowAt) / new Vector2(u.X * 0.55f, u.Y * 0.95f);
            float t = Math.Clamp(q.Length(), 0f, 1.5f);
            var col = t < 0.5f ? Palette.Mix(warm, mid, t / 0.5f) : Palette.Mix(mid, deep, (t - 0.5f) / 0.8f);
            return new Vector4(col.X, col.Y, col.Z, 1f);
        });
    }

    /// <summary>The offer's card: a dark glass panel with a gold rim.</summary>
    public static void Offer(Canvas c)
    {
        var u = c.Units;
        var body = Shape.RoundRect(6f, 6f, u.X - 12f, u.Y - 14f, 32f);
        c.Fill(body.Moved(new Vector2(0, 5f)), Palette.Black(0.35f), blur: 8f);
        c.Fill(body, p => Palette.Mix(Palette.Hex(0x1A2140, 0.92f), Palette.Hex(0x0E1228, 0.92f), p.Y / u.Y));
        c.Fill(body.Outline(2.2f), Palette.WithAlpha(Gold, 0.85f));
    }
}
