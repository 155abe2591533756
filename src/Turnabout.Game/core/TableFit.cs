using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Makes the cards as large as the window allows: the table (laid out at one card of 126×176)
/// is scaled to fill the room below the top bar and beside the buttons, within what keeps the
/// deal's longest pile and six more cards on it clear of the foot. A pile that grows past the
/// foot closes its fan instead, and opens it again when it shrinks.
/// </summary>
public sealed class TableFit : Behaviour
{
    // the table's own extent on the layout: the seven columns, the top row's top edge
    private const float HalfWidth = 543, Top = Layout.TopRowY + Layout.CardHeight / 2;
    // the top row, the gap, the deal's seventh pile (six down, one up) and six more face-up cards
    private const float UsualHeight = Layout.CardHeight + 24 + Layout.CardHeight * (1 + 6 / Fan.FaceDownDivisor + 6 / Fan.FaceUpDivisor);
    private const float Bar = Layout.TopBarHeight, Margin = 14, SideMargin = 30;
    // the undo, redo, finish and hint buttons keep to the right edge
    private const float Buttons = 340;
    private const float MaxScale = 2.2f;

    /// <summary>The table's foot in its own units: the lowest a card's bottom edge should reach.</summary>
    public float Foot { get; private set; } = -Layout.CanvasHeight / 2;

    private (Vector2, float) fittedFor;
    private bool fittedTurned;

    // moves settle their piles themselves (afterMove); a frame need only look for a new window shape
    protected override void Update() => Fit();

    /// <summary>Scales and places the table for the canvas the window shows; at once, the first frame included.</summary>
    public void Fit()
    {
        var rt = Runtime.CurrentOrNull;
        var canvas = rt?.CanvasSize ?? Anchor.DesignCanvas;
        var ppu = rt?.PixelsPerUnit ?? 1;
        // the full reverse turns the table's parent half a turn about the canvas's centre
        var turned = Node.Parent is { } p && MathF.Abs(p.LocalRotation.W) < 0.5f;
        if (fittedFor == (canvas, ppu) && turned == fittedTurned) return;
        fittedFor = (canvas, ppu);
        fittedTurned = turned;
        var upright = Place(canvas, false, ppu);
        var (scale, at) = turned ? Place(canvas, true, ppu) : upright;
        Node.LocalScale = new Vector3(scale, scale, 1);
        Node.LocalPosition = new Vector3(at, 0);
        // the same room either way up: turned, the foot lies under the top bar
        Foot = (-canvas.Y / 2 + Margin - upright.At.Y) / scale;
        // a new foot: each fan fits its room again
        if (GameplayFunctions.GPF is not null) Settle();
    }

    /// <summary>
    /// The table's scale and the place of its centre on a canvas of this size, in its parent. Turned
    /// upside down with its parent, it is placed so that it still fills the same room.
    /// </summary>
    public static (float Scale, Vector2 At) Place(Vector2 canvas, bool turned = false, float pixelsPerUnit = 1)
    {
        // on a small window the head-up counters may sit under the bar, and the table below them
        var bar = Bar + HudFit.Place(canvas, pixelsPerUnit).Below;
        float left = -canvas.X / 2 + SideMargin, right = canvas.X / 2 - Buttons;
        var scale = Math.Min(Math.Min((right - left) / (2 * HalfWidth), (canvas.Y - bar - 2 * Margin) / UsualHeight), MaxScale);
        var half = HalfWidth * scale;
        // centred where it fits, else as near the centre as the buttons let it
        var x = Math.Clamp(0, left + half, Math.Max(left + half, right - half));
        var y = canvas.Y / 2 - bar - Margin - Top * scale;
        // turned, its top edge lies on the canvas's foot: the parent's half turn sends (x, y) to (-x, -y)
        return turned ? (scale, new Vector2(-x, canvas.Y / 2 - Margin - Top * scale)) : (scale, new Vector2(x, y));
    }

    /// <summary>Each tableau pile's fan fits its room (a card held in a drag is left to the pointer).</summary>
    private void Settle()
    {
        if (Runtime.CurrentOrNull?.Pointer.IsDown == true) return;
        // by name: a table being built has no piles yet, and the pile cache may still hold the last scene's
        for (var i = 1; i <= 7; i++)
            if (Tree.Find(Model.PileRole.Tableau(i).NodeName) is { } pile) settle(pile);
    }

    // this table's own: another runtime's table may be settling on another thread meanwhile
    private bool settling;

    /// <summary>
    /// A card was sent from one pile to another: a fan that must close or open for it does so in
    /// the same call, so what the move leaves (and what is read of the table after it) is final.
    /// </summary>
    public static void afterMove(Node? from, Node to)
    {
        if (Tree.Find("Table")?.Get<TableFit>() is not { } fit || fit.settling) return;
        if (from != null && from != to) fit.settle(from);
        fit.settle(to);
    }

    private void settle(Node pile)
    {
        if (settling || pile.Get<PileFan>() is not { } fan || pile.ChildCount == 0) return;
        var h = pile.GetChild(0).Height;
        var down = 0;
        while (down < pile.ChildCount && CardState.isFaceDown(pile.GetChild(down))) down++;
        var room = (pile.LocalPosition.Y + pile.Height / 2 - Foot) / h;
        var spacing = Fan.spacingFor(down, pile.ChildCount - down, room);
        if (MathF.Abs(spacing - fan.Spacing) < 1e-4f) return;
        fan.Spacing = spacing;
        // every card where the fan now puts it: where it flies to, or lies
        var gpf = GameplayFunctions.GPF;
        settling = true;
        try
        {
            var y = Fan.first(pile, h);
            for (var c = 0; c < pile.ChildCount; c++)
            {
                var card = pile.GetChild(c);
                if (MathF.Abs(gpf.restPosition(card).Y - y) > 0.01f) gpf.moveCardCall(card, pile, new Vector3(0, y, 0));
                y -= c < down ? Fan.belowFaceDown(h) : spacing * h;
            }
        }
        finally { settling = false; }
    }
}
