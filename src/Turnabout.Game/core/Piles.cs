using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>The table's pile nodes by role, and the role of a pile node: the one place a pile's name is read.</summary>
public static class Piles
{
    // The pile nodes of the scene they were found in: every rule and step asks for them, and a
    // find by name costs a walk up each node's parents. A new scene (or runtime) finds them afresh.
    private static GameContext fresh()
    {
        var runtime = Runtime.Current;
        var c = runtime.Own<GameContext>();
        var root = runtime.Scenes.ActiveRoot;
        if (!ReferenceEquals(root, c.FoundIn))
        {
            Array.Clear(c.FoundPiles);
            c.FoundCanvas = null;
            c.FoundIn = root;
        }
        return c;
    }

    public static Node node(PileRole role)
    {
        var c = fresh();
        var known = c.FoundPiles[role.Index];
        if (known is { IsDestroyed: false }) return known;
        return c.FoundPiles[role.Index] = Tree.Get(role.NodeName);
    }

    /// <summary>The role of the pile a card lies in, or null for a node that is no pile.</summary>
    public static PileRole? roleOf(Node? pile) =>
        pile != null && PileRole.TryParse(pile.Name, out var role) ? role : null;

    public static bool isFoundation(Node? pile) => roleOf(pile)?.IsFoundation == true;
    public static bool isTableau(Node? pile) => roleOf(pile)?.IsTableau == true;
    public static bool isWaste(Node? pile) => roleOf(pile)?.IsWaste == true;

    public static Node stock => node(PileRole.Stock);
    public static Node tableau(int n) => node(PileRole.Tableau(n));
    public static Node foundation(int n) => node(PileRole.Foundation(n));

    /// <summary>The empty-pile sentinel: where a rule needs the top card of an empty pile, this node stands in.</summary>
    public static Node canvas
    {
        get
        {
            var c = fresh();
            if (c.FoundCanvas is { IsDestroyed: false } known) return known;
            return c.FoundCanvas = Tree.Get("Canvas");
        }
    }

    /// <summary>The game type stored right now; read afresh at every use, so a change governs the next rule asked.</summary>
    public static GameType gameType => GameType.Named(Keys.GameType.Get());
}
