/*
 * Draws the interface artwork as layers of vector shapes on a Canvas, in fixed coordinates for the
 * canvas size named above each group. Icon methods first call IconBase or BigBase for the round
 * backing, then fill a white glyph over it; coins and flat buttons go through Coin and FlatBody,
 * which StoreArt calls too. Later fills cover earlier ones, so the order of calls within a method
 * is part of the picture. Nothing is kept between calls apart from constant colours and centres.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The top bar, icon buttons, coins, toggles, panels and flat buttons.</summary>
internal static class UiArt
{
    private static readonly Vector4 IconWhite = Palette.White(0.96f);

    public static void TopBar(Canvas c)
    {
        const float solid = 74f;
        c.Fill(Shape.Rect(0, 0, 1920f, 90f), p =>
        {
            // Opacity falls from 0.56 to 0.46 over the solid part, and the fade starts from that
            // same 0.46, so no step shows at 74.
            float a = p.Y < solid
                ? 0.56f - 0.10f * p.Y / solid
                : 0.46f * Fade((p.Y - solid) / (90f - solid));
            return Palette.Black(a);
        });
        c.Fill(Shape.Rect(0, solid - 1f, 1920f, 1f), Palette.White(0.06f));
    }

    /// <summary>
    /// Runs from 1 at t = 0 to 0 at t = 1 and drops early: halfway it gives 0.125 * 2 = 0.25. It
    /// levels out at both ends, so the bar has no visible lower edge.
    /// </summary>
    private static float Fade(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * (1f + 2f * t) * u;
    }

    // ---- round icon buttons, 72×72 ----

    private static readonly Vector2 IconCentre = new(36f, 36f);

    /// <summary>
    /// Must be drawn before the glyph, which would otherwise lie under the translucent disc.
    /// </summary>
    private static void IconBase(Canvas c)
    {
        c.Fill(Shape.Circle(IconCentre, 33f), Palette.White(0.13f));
        c.Fill(Shape.Ring(IconCentre, 32.5f, 1.6f), Palette.White(0.30f));
    }

    public static void Menu(Canvas c)
    {
        IconBase(c);
        foreach (float y in new[] { 26.5f, 36f, 45.5f })
            c.Fill(Shape.Line(new Vector2(24f, y), new Vector2(48f, y), 4.4f), IconWhite);
    }

    public static void Settings(Canvas c)
    {
        IconBase(c);
        var gear = Shape.Circle(IconCentre, 11.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // The tooth is built pointing up and then turned about the centre. It reaches from 8.5
            // to 17.5 units out, so it overlaps the 11.5 disc without a gap and stays clear of the
            // 5-unit hole.
            var tooth = Shape.RoundRect(IconCentre.X - 3.3f, IconCentre.Y - 17.5f, 6.6f, 9f, 1.4f);
            gear |= tooth.Rotated(a, IconCentre);
        }
        gear -= Shape.Circle(IconCentre, 5f);
        c.Fill(gear, IconWhite);
    }

    public static void Store(Canvas c)
    {
        IconBase(c);
        var bag = Shape.Polygon(new(23.5f, 30f), new(48.5f, 30f), new(50.5f, 51f), new(21.5f, 51f)).Grow(1.6f);
        // The half plane keeps the upper half of the ring, and two short lines carry its ends down
        // into the bag.
        var handle = (Shape.Ring(new Vector2(36f, 29f), 7f, 3f) & Shape.HalfPlane(new Vector2(36f, 29f), new Vector2(0f, 1f)))
                   | Shape.Line(new Vector2(29f, 29f), new Vector2(29f, 34f), 3f)
                   | Shape.Line(new Vector2(43f, 29f), new Vector2(43f, 34f), 3f);
        // The handle is filled separately afterwards; joined to the bag before the cut, its ends
        // would be cut away with the two eyelets.
        c.Fill(bag - Shape.Circle(new Vector2(29f, 34.5f), 2.6f) - Shape.Circle(new Vector2(43f, 34.5f), 2.6f), IconWhite);
        c.Fill(handle, IconWhite);
    }

    public static void Home(Canvas c)
    {
        IconBase(c);
        var roof = Shape.Polygon(new(36f, 19f), new(54f, 35.5f), new(18f, 35.5f)).Grow(1f);
        var walls = Shape.RoundRect(24.5f, 32f, 23f, 20f, 1.5f);
        // The door reaches down to 53.5, past the bottom of the walls at 52, so the cut leaves an
        // open doorway and no sill.
        var door = Shape.RoundRect(32f, 40.5f, 8f, 13f, 1.5f);
        c.Fill((roof | walls) - door, IconWhite);
    }

    public static void Stats(Canvas c)
    {
        IconBase(c);
        float[] heights = { 12f, 20f, 28f };
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.RoundRect(21.5f + i * 11f, 50f - heights[i], 7f, heights[i], 1.5f), IconWhite);
        c.Fill(Shape.Line(new Vector2(19f, 52.5f), new Vector2(53f, 52.5f), 2f), IconWhite);
    }

    /// <summary>
    /// Returns one joined shape without drawing it, so MusicOff can cut its slash through the
    /// heads, stems and beam together.
    /// </summary>
    private static Shape Notes()
    {
        var head1 = Shape.Ellipse(new Vector2(27f, 47f), 5.6f, 4.2f).Rotated(-0.35f, new Vector2(27f, 47f));
        var head2 = Shape.Ellipse(new Vector2(44f, 43f), 5.6f, 4.2f).Rotated(-0.35f, new Vector2(44f, 43f));
        var stem1 = Shape.Rect(30.6f, 24f, 2.6f, 23f);
        var stem2 = Shape.Rect(47.6f, 20f, 2.6f, 23f);
        var beam = Shape.Polygon(new(30.6f, 23.5f), new(50.2f, 19.5f), new(50.2f, 25.5f), new(30.6f, 29.5f));
        return head1 | head2 | stem1 | stem2 | beam;
    }

    public static void MusicOn(Canvas c)
    {
        IconBase(c);
        c.Fill(Notes(), IconWhite);
    }

    public static void MusicOff(Canvas c)
    {
        IconBase(c);
        var a = new Vector2(21f, 20f);
        var b = new Vector2(51f, 52f);
        // The cut is 8 wide and the stroke drawn in it 3.4, leaving a clear margin that separates
        // the slash from the dimmed notes.
        c.Fill(Notes() - Shape.Line(a, b, 8f), Palette.White(0.55f));
        c.Fill(Shape.Line(a, b, 3.4f), IconWhite);
    }

    // ---- coin, 48×48 ----

    public static void Coin(Canvas c) => Coin(c, new Vector2(24f, 24f), 23f, grey: false);

    /// <summary>
    /// Draws a coin of radius r centred on at. The details are sized for a radius of 23 and scaled
    /// by k, so their proportions hold at other sizes.
    /// </summary>
    public static void Coin(Canvas c, Vector2 at, float r, bool grey)
    {
        // Greying the base colours up front leaves the shading below the same for both versions.
        Vector4 G(uint rgb) => grey ? Greyed(Palette.Hex(rgb)) : Palette.Hex(rgb);
        var rim = G(0x9A6A0C);
        var face = G(0xF2C23E);
        var deep = G(0xD79B1C);
        var light = G(0xFFE58A);
        float k = r / 23f;
        c.Fill(Shape.Circle(at, r), rim);
        c.Fill(Shape.Circle(at, r - 1.6f * k), p =>
        {
            // Shading is measured from a highlight up and to the left. For r = 23 the far rim is
            // about 32 units away, and 32 / 34.5 gives 0.93, nearly the deep tone.
            var d = (p - (at + new Vector2(-7f, -8f) * k)) / (r * 1.5f);
            return Palette.Mix(light, deep, d.Length());
        });
        c.Fill(Shape.Ring(at, r - 6.2f * k, 1.3f * k), Palette.WithAlpha(rim, 0.55f));
        c.Fill(Shape.Ring(at + new Vector2(0.5f, 0.7f) * k, r - 6.2f * k, 0.8f * k), Palette.WithAlpha(light, 0.6f));
        // an embossed star: dark below and right, light above and left
        var star = Star(at + new Vector2(0, 0.6f * k), 9.5f * k, 4.1f * k);
        c.Fill(star.Moved(new Vector2(0.6f, 0.8f) * k), Palette.WithAlpha(rim, 0.9f));
        c.Fill(star.Moved(new Vector2(-0.5f, -0.6f) * k), Palette.WithAlpha(light, 0.9f));
        // Drawn last, so only thin slivers of the two shifted stars show around it as the embossed
        // edges.
        c.Fill(star, deep);
    }

    private static Vector4 Greyed(Vector4 c)
    {
        // The weights add up to 1, so a neutral grey keeps its brightness. The blue channel is
        // then lifted slightly for a cool tint, and alpha is unchanged.
        float l = c.X * 0.3f + c.Y * 0.59f + c.Z * 0.11f;
        return new Vector4(l, l, l * 1.03f, c.W);
    }

    private static Shape Star(Vector2 at, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36. Even
            // points lie on the outer radius and odd ones on the inner, giving five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Shape.Polygon(pts);
    }

    // ---- round game buttons, 120×120 ----

    private static readonly Vector2 BigCentre = new(60f, 58f);

    /// <summary>
    /// The centre sits at 58 and not 60 to leave room for the shadow, whose circle reaches down to
    /// 58 + 2.5 + 53 = 113.5 before blur.
    /// </summary>
    private static void BigBase(Canvas c)
    {
        c.Fill(Shape.Circle(BigCentre + new Vector2(0, 2.5f), 53f), Palette.Black(0.35f), blur: 3.5f);
        c.Fill(Shape.Circle(BigCentre, 53f), Palette.Black(0.30f));
        c.Fill(Shape.Ring(BigCentre, 52f, 2.6f), Palette.White(0.55f));
    }

    public static void Undo(Canvas c)
    {
        BigBase(c);
        var o = BigCentre;
        const float t = 7f, r = 14f;
        var turn = new Vector2(o.X + 6f, o.Y + 2f); // centre of the bend
        // Keeps the right half of the ring. Its ends, at r above and below the centre, meet the
        // two bars, which have the same thickness t.
        var arc = Shape.Ring(turn, r, t) & Shape.HalfPlane(turn, new Vector2(-1f, 0f));
        var upper = Shape.Line(new Vector2(o.X - 12f, turn.Y - r), new Vector2(turn.X, turn.Y - r), t);
        var lower = Shape.Line(new Vector2(o.X - 14f, turn.Y + r), new Vector2(turn.X, turn.Y + r), t);
        var tipAt = new Vector2(o.X - 28f, turn.Y - r);
        var head = Shape.Polygon(tipAt, new(o.X - 12f, turn.Y - r - 13f), new(o.X - 12f, turn.Y - r + 13f)).Grow(1.2f);
        c.Fill(arc | upper | lower | head, IconWhite);
    }

    /// <summary>The undo arrow turned to point the other way.</summary>
    public static void Redo(Canvas c)
    {
        BigBase(c);
        var o = BigCentre;
        // Mirrors x across the 120-wide canvas: the arrow tip at 32 lands on 88. A change to the
        // shape in Undo has to be repeated here to keep the pair matching.
        static Vector2 M(float x, float y) => new(120f - x, y);
        const float t = 7f, r = 14f;
        var turnX = o.X + 6f;
        var turnY = o.Y + 2f;
        var turn = M(turnX, turnY);
        var arc = Shape.Ring(turn, r, t) & Shape.HalfPlane(turn, new Vector2(1f, 0f));
        var upper = Shape.Line(M(o.X - 12f, turnY - r), M(turnX, turnY - r), t);
        var lower = Shape.Line(M(o.X - 14f, turnY + r), M(turnX, turnY + r), t);
        // The last two points are swapped compared with Undo, because mirroring reverses the
        // direction in which the outline runs.
        var head = Shape.Polygon(M(o.X - 28f, turnY - r), M(o.X - 12f, turnY - r + 13f), M(o.X - 12f, turnY - r - 13f)).Grow(1.2f);
        c.Fill(arc | upper | lower | head, IconWhite);
    }

    public static void Autocomplete(Canvas c)
    {
        BigBase(c);
        var o = BigCentre;
        var bolt = Shape.Polygon(
            new(o.X + 6f, o.Y - 32f), new(o.X - 17f, o.Y + 5f), new(o.X - 2f, o.Y + 5f),
            new(o.X - 8f, o.Y + 32f), new(o.X + 17f, o.Y - 6f), new(o.X + 2f, o.Y - 6f)).Grow(1.2f);
        c.Fill(bolt, IconWhite);
    }

    public static void Hint(Canvas c)
    {
        BigBase(c);
        var o = BigCentre;
        var bulb = Shape.Circle(new Vector2(o.X, o.Y - 8f), 18f);
        // The neck starts inside the bulb, which reaches down to 10 below the centre, so the two
        // merge. The cap begins 3 units under the neck and reads as a separate piece.
        var neck = Shape.RoundRect(o.X - 9f, o.Y + 4f, 18f, 14f, 3f);
        var cap = Shape.RoundRect(o.X - 7f, o.Y + 21f, 14f, 6f, 3f);
        c.Fill(bulb | neck | cap, IconWhite);
    }

    // ---- toggles, 120×64 ----

    public static void Toggle(Canvas c, bool on)
    {
        var track = Shape.RoundRect(3f, 5f, 114f, 54f, 27f);
        var colour = on ? Palette.Hex(0x34B857) : Palette.Hex(0xA9AFB7);
        var deeper = Palette.Mix(colour, Palette.Black(), 0.12f);
        c.Fill(track, p => Palette.Mix(deeper, colour, (p.Y - 5f) / 20f));
        c.Fill(track.Outline(1f), Palette.Black(0.10f));
        // The two knob positions mirror each other about x = 60, and either one leaves 5 units
        // between the knob and the end of the track.
        var knob = new Vector2(on ? 89f : 31f, 32f);
        c.Fill(Shape.Circle(knob + new Vector2(0, 1.6f), 23f), Palette.Black(0.28f), blur: 2.4f);
        c.Fill(Shape.Circle(knob, 23f), p => Palette.Mix(Palette.White(), Palette.Hex(0xECEEF0), (p.Y - knob.Y + 23f) / 46f));
    }

    // ---- panels and flat buttons ----

    public static void FlatButton(Canvas c, Vector4 colour)
    {
        FlatBody(c, 320f, 96f, colour);
    }

    /// <summary>
    /// Layers a shadow, a darker body and a lighter face that is 4 units shorter, so the body shows
    /// as a lip along the bottom. With h = 96 the body spans 2 to 94 and the face 2 to 90; the
    /// face's middle is therefore (h - 4) / 2, where StoreArt centres its icons. h must exceed 8
    /// for the face to have any height.
    /// </summary>
    internal static void FlatBody(Canvas c, float w, float h, Vector4 colour)
    {
        const float inset = 2f, lip = 4f, r = 22f;
        var bodyH = h - inset * 2;
        c.Fill(Shape.RoundRect(inset, inset + 1.5f, w - inset * 2, bodyH - 1f, r), Palette.Black(0.22f), blur: 1.5f);
        c.Fill(Shape.RoundRect(inset, inset, w - inset * 2, bodyH, r), Palette.Mix(colour, Palette.Black(), 0.22f));
        var light = Palette.Mix(colour, Palette.White(), 0.08f);
        c.Fill(Shape.RoundRect(inset, inset, w - inset * 2, bodyH - lip, r),
            p => Palette.Mix(light, colour, (p.Y - inset) / (bodyH - lip)));
    }

    public static void HudStrip(Canvas c)
    {
        c.Fill(Shape.RoundRect(0, 0, 760f, 56f, 28f), Palette.Black(0.34f));
        // Shrinking the shape first keeps the outline off the canvas edge, which the strip
        // touches.
        c.Fill(Shape.RoundRect(0, 0, 760f, 56f, 28f).Grow(-0.5f).Outline(1f), Palette.White(0.08f));
    }

    public static void White(Canvas c) => c.Fill(Shape.Rect(0, 0, c.Units.X, c.Units.Y), Palette.White());

    /// <summary>
    /// The disabled version changes only colours, so the button keeps its layout when its state
    /// switches.
    /// </summary>
    public static void ExtraCoin(Canvas c, bool enabled)
    {
        var colour = enabled ? Palette.Hex(0xEE8A1C) : Palette.Hex(0xA6ACB3);
        FlatBody(c, 260f, 96f, colour);
        var at = new Vector2(52f, 43f);
        c.Fill(Shape.Circle(at, 27f), Palette.Black(0.18f));
        Coin(c, at, 24f, grey: !enabled);
        // a small play badge: the coins come with a short video
        var badge = at + new Vector2(19f, 17f);
        // The badge is drawn after the coin because it overlaps the coin's lower right edge.
        c.Fill(Shape.Circle(badge, 11f), enabled ? Palette.White() : Palette.Hex(0xE4E6E9));
        var play = Shape.Polygon(badge + new Vector2(-3.5f, -5.5f), badge + new Vector2(6f, 0f), badge + new Vector2(-3.5f, 5.5f)).Grow(0.6f);
        c.Fill(play, enabled ? Palette.Hex(0xEE8A1C) : Palette.Hex(0x9AA0A7));
    }
}
