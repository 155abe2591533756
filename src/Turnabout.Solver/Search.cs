using System.Numerics;
using System.Runtime.CompilerServices;
using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// One depth-first search over a compact copy of the table. Moves are the player's own (a card
/// or run at once; the stock taps needed to bring a waste card up folded into the move that
/// plays it), children are tried best first, cards that no card in play could still need go
/// home at once, and every state reached is kept in a table of seen states under a canonical
/// key, so no state is searched twice. It runs as a series of restarts sharing that table
/// (see <see cref="Run"/>). When the whole reachable space is searched without a win, the deal is lost.
/// </summary>
internal sealed class Search
{
    private const int MaxPile = Cards.Count;
    private const int MaxDepth = 1500;
    private const int MaxMoves = 1024;
    private const byte InTalon = 7, AtHome = 8;
    // the runs' lengths in states: this times 1, 1, 2, 1, 1, 2, 4, … (see Luby); short runs in
    // fresh orders get out of a bad start, the rare long ones reach wins deep in one order
    private const long Unit = 2_000;
    // the later runs' orders: a move's score plus up to this much at random, about as much as the scores span
    private const int Noise = 200;
    // a full run's length against a narrow one's: while the narrow pass has a space left, it wins more deals a state
    private const double FullShare = 0.5;
    private const string Slice = "slice";
    // A three-card-draw deal not decided in this many states is also searched with one-card
    // draw, whose space is far smaller: every line of the one is a line of the other, so a
    // one-card loss is a three-card loss. That search gets this share of what is left: most
    // one-card deals are won soon, which ends it early, and the three-card deals still open by
    // then are more often proved lost this way than decided by their own search.
    private const long OneCardAfter = 100_000;
    private const double OneCardShare = 0.7;

    private enum Kind : byte { TableauHome, WasteHome, HomeTableau, TableauTableau, WasteTableau }

    private struct Move
    {
        public Kind Kind;
        public sbyte From;   // tableau pile, or the suit for a card taken off the foundations
        public sbyte To;     // tableau pile (unused for a move home)
        public byte Count;   // cards in the run
        public byte Card;    // the bottom card of what moves
        public byte Pos;     // waste moves: the waste size at which the card is on top
        public byte Taps;    // waste moves: stock taps before the card is on top
        public byte PrevWaste;
        public bool Flipped; // a face-down card was turned up by the move
        public sbyte Leaves; // the pile whose top the next move must use, or −1 (see Dfs)
        public int Score;
    }

    private readonly RuleTables rules;
    private readonly int draw;
    private readonly SolverBudget budget;
    private readonly CancellationToken cancel;

    private readonly byte[] tab = new byte[7 * MaxPile];
    private readonly int[] count = new int[7];
    private readonly int[] down = new int[7];
    private readonly int[] home = new int[4];
    // where each card is: its tableau pile and place there, or in the stock or waste, or home
    private readonly byte[] where = new byte[Cards.Count];
    private readonly byte[] place = new byte[Cards.Count];
    // while moves are generated: per card, the piles whose top takes it, a bit each
    private readonly int[] takers = new int[Cards.Count];
    // each pile's part of the key, worked out again only for the piles a move touched, from
    // its cards' hash, kept up to date card by card: a random word for each card at each height
    private readonly ulong[] pileKey = new ulong[7];
    private readonly ulong[] pileHash = new ulong[7];
    // (the last row, one word for each number of face-down cards)
    private static readonly ulong[] Zobrist = RandomWords((MaxPile + 1) * Cards.Count);

    private static ulong[] RandomWords(int n)
    {
        var words = new ulong[n];
        var x = 0x2545f4914f6cdd1dUL;
        for (var i = 0; i < n; i++) words[i] = Mix(x += 0x9e3779b97f4a7c15UL);
        return words;
    }
    private int dirty;
    private int homeTotal;
    // stock and waste as one sequence in drawing order: the waste is its first `waste` cards
    private readonly byte[] talon = new byte[Cards.Count];
    private int talonCount, waste;

    private readonly int[] startSlotSuit = new int[4];
    private readonly int[] startSlotCount = new int[4];

    private readonly List<Move> path = new();
    private readonly List<Move[]> buffers = new();
    private readonly SolverTable table;
    private readonly SeenStates seen;
    // the keys of the states on the path, by depth, to tell which one a state reached again is
    private readonly ulong[] pathKeys = new ulong[MaxDepth + 1];
    // States searched to the end that reached a state still open: dead only once that one is,
    // so a run cut short forgets them. Each waits on the depth it reached, or on the state
    // above it that later waited in its turn (a forest: the root's depth holds for all of it);
    // the roots not yet under another are kept in order, so a closing state finds its own.
    private readonly List<ulong> pending = new();
    private readonly List<int> pendingLow = new();
    private readonly List<int> pendingUp = new();
    private readonly List<int> pendingRoots = new();
    private readonly Dictionary<ulong, int> pendingAt = new();
    // after Dfs returns without a win: the lowest depth of an open state its search reached
    // (int.MaxValue: none, so what it searched is dead; −1: cut by depth, so never a proof)
    private int low;
    // the narrow pass leaves out runs taken off face-up cards and cards taken back from the
    // foundations: most won deals are won without them, in a far smaller space; only the full
    // pass, searched to the end, proves a deal lost
    private bool narrow;
    private long runLimit;
    // the later runs' move order: each move's score plus up to this much at random
    private int noise;
    private ulong random;
    private TimeSpan started;
    private TimeSpan Elapsed => ThreadClock.Now() - started;
    private long states;
    // why the search stops now ("time", "memory", "cancelled", or the run's end), and why a search to the end would still prove nothing ("depth")
    private string? stop, incomplete;

    // a search run only to prove a loss: the full pass, once, in the hand-set order
    private readonly bool proofOnly;

    public Search(Solver solver, SolverTable table, CancellationToken cancel)
        : this(solver.Rules, solver.Draw, solver.Budget, table, cancel, false) { }

    private Search(RuleTables rules, int draw, SolverBudget budget, SolverTable table, CancellationToken cancel, bool proofOnly)
    {
        this.rules = rules;
        this.draw = draw;
        this.budget = budget;
        this.cancel = cancel;
        this.table = table;
        this.proofOnly = proofOnly;
        seen = new SeenStates(budget.MemoryBytes);
    }

    private void Load(SolverTable t)
    {
        Array.Clear(home);
        homeTotal = 0;
        dirty = 0x7f;
        talonCount = 0;
        path.Clear();
        for (var p = 0; p < 7; p++)
        {
            count[p] = t.Tableau[p].Count;
            down[p] = t.FaceDown[p];
            pileHash[p] = 0;
            for (var i = 0; i < count[p]; i++) pileHash[p] ^= Zobrist[i * Cards.Count + t.Tableau[p][i]];
            for (var i = 0; i < count[p]; i++)
            {
                tab[p * MaxPile + i] = (byte)t.Tableau[p][i];
                where[t.Tableau[p][i]] = (byte)p;
                place[t.Tableau[p][i]] = (byte)i;
            }
        }
        for (var f = 0; f < 4; f++)
        {
            var pile = t.Foundations[f];
            startSlotCount[f] = pile.Count;
            startSlotSuit[f] = pile.Count > 0 ? Cards.Suit(pile[0]) : -1;
            if (pile.Count == 0) continue;
            var suit = Cards.Suit(pile[0]);
            if (home[suit] > 0) throw new ArgumentException($"two foundations hold {(Suit)suit}");
            for (var k = 0; k < pile.Count; k++)
                if (pile[k] != rules.HomeCard(suit, k))
                    throw new ArgumentException($"foundation {f + 1} is not built by the rules at {Card.FromIndex(pile[k])}");
            home[suit] = pile.Count;
            homeTotal += pile.Count;
            foreach (var c in pile) where[c] = AtHome;
        }
        foreach (var c in t.Waste) talon[talonCount++] = (byte)c;
        waste = talonCount;
        for (var i = t.Stock.Count - 1; i >= 0; i--) talon[talonCount++] = (byte)t.Stock[i];
        for (var i = 0; i < talonCount; i++) where[talon[i]] = InTalon;
    }

    public SolveResult Run()
    {
        started = ThreadClock.Now();
        if (cancel.IsCancellationRequested)
        {
            stop = "cancelled";
            return Finish(Outcome.Unknown);
        }
        Load(table);
        if (Frozen.Any(rules, table) || HomeUnreachable()) return Finish(Outcome.Lost);
        if (proofOnly)
        {
            runLimit = long.MaxValue;
            if (Dfs(0, -1)) return Finish(Outcome.Won);
            ForgetPending();
            return Finish(stop == null && incomplete == null ? Outcome.Lost : Outcome.Unknown);
        }
        var oneCardTried = draw == 1;

        // Runs of the lengths Luby gives, the narrow pass's and the full one's by turns, the
        // first of each in the hand-set move order and the later ones in shuffled orders, which
        // get out of a bad start sooner. The positions a run proved dead stay dead for the next
        // run of the same pass; those it was still on, and those that only reached one of
        // them, are forgotten (see ForgetPending).
        var narrowDone = false;
        for (var round = 0; ; round++)
        {
            var slice = Unit * Luby(round + 1);
            for (var pass = narrowDone ? 1 : 0; pass < 2; pass++)
            {
                if (!oneCardTried && states >= OneCardAfter)
                {
                    oneCardTried = true;
                    if (LostWithOneCard()) return Finish(Outcome.Lost);
                }
                narrow = pass == 0;
                noise = round == 0 ? 0 : Noise;
                random = (ulong)(round * 2 + pass + 1) * 0x9e3779b97f4a7c15UL;
                runLimit = states + (long)(narrow ? slice : slice * FullShare);
                stop = null;
                Load(table);
                if (Dfs(0, -1)) return Finish(Outcome.Won);
                ForgetPending();
                if (stop == Slice) continue;
                if (stop != null) return Finish(Outcome.Unknown);
                // searched to the end: the narrow pass proves nothing, the full one proves the deal lost
                if (!narrow) return Finish(incomplete == null ? Outcome.Lost : Outcome.Unknown);
                narrowDone = true;
            }
        }
    }

    /// <summary>The i-th term (from 1) of 1, 1, 2, 1, 1, 2, 4, 1, 1, 2, 1, 1, 2, 4, 8, …: the restart lengths that waste least when the length a deal needs is unknown.</summary>
    private static long Luby(long i)
    {
        for (var k = 1; ; k++)
        {
            if (i == (1L << k) - 1) return 1L << (k - 1);
            if (i < (1L << k) - 1) return Luby(i - (1L << (k - 1)) + 1);
        }
    }

    private bool LostWithOneCard()
    {
        var left = budget.Time - Elapsed;
        if (left <= TimeSpan.Zero) return false;
        var statesLeft = budget.States == long.MaxValue ? long.MaxValue : (long)((budget.States - states) * OneCardShare);
        var share = new SolverBudget(left * OneCardShare, budget.MemoryBytes / 4, statesLeft);
        var result = new Search(rules, 1, share, table, cancel, proofOnly: true).Run();
        states += result.States;
        return result.Outcome == Outcome.Lost;
    }

    private SolveResult Finish(Outcome outcome)
    {
        var won = outcome == Outcome.Won;
        return new SolveResult(outcome, won ? Steps() : [], states, Elapsed, seen.Bytes) { GaveUp = outcome == Outcome.Unknown ? stop ?? incomplete : null };
    }

    // ---- the search ------------------------------------------------------------------------

    /// <summary>
    /// Searches on from the present state. <paramref name="oblige"/> names a pile whose top the
    /// next move must use (its top card moves, or a card is laid on it), or is −1. A move whose
    /// only worth is what it lets the next card do (a run taken off a face-up card, a pile
    /// emptied, a one-card-draw waste card laid out) can always wait until just before that
    /// next move, so the search tries it only right before one.
    /// </summary>
    private bool Dfs(int depth, int oblige, bool chained = false)
    {
        low = int.MaxValue;
        if (homeTotal == Cards.Count) return true;
        if ((++states & 1023) == 0 && OverBudget()) return false;

        var autos = 0;
        // a card laid from the foundations or (one-card draw) the waste only covers a top, and
        // the position before it had no safe move home left: nor has this one
        var noneSafe = path.Count > 0 && (path[^1].Kind == Kind.HomeTableau || path[^1].Kind == Kind.WasteTableau && draw == 1);
        while (!noneSafe && SafeHome(out var safe))
        {
            Apply(ref safe);
            path.Add(safe);
            autos++;
            if (homeTotal == Cards.Count) return true;
        }
        if (autos > 0) oblige = -1;

        // A one-card waste card just laid out is worth it only for a card laid on it next; the
        // test for that before the move is looser than the moves themselves, and about one such
        // position in four has none: known dead at once, it need not be kept.
        if (buffers.Count <= depth) buffers.Add(new Move[MaxMoves]);
        var moves = buffers[depth];
        var n = -1;
        if (autos == 0 && oblige >= 0 && draw == 1 && path.Count > 0 && path[^1].Kind == Kind.WasteTableau)
        {
            n = Generate(moves, oblige);
            if (n == 0)
            {
                low = int.MaxValue;
                return false;
            }
        }

        var key = Key(oblige);
        // with a pile to use, the moves are some of those the same position has without one:
        // if that was searched (or is being searched further up), this one need not be
        if (oblige >= 0)
        {
            var free = lastBase ^ Variant(narrow, -1);
            var known = seen.Find(free);
            if (known != SeenStates.Absent)
            {
                low = LowOf(known, free, depth);
                UndoAutos(autos);
                return false;
            }
        }
        if (narrow && DeadInFull(oblige))
        {
            low = int.MaxValue;
            UndoAutos(autos);
            return false;
        }
        // A state with a pile to use, reached from one without, is only a step of a compound
        // move and seldom reached twice: it is searched again if it comes again instead of
        // kept, which leaves most of the table for the rest. One reached from another such
        // state is kept, so that every cycle of moves keeps a state and is seen as one.
        var transient = oblige >= 0 && !chained;
        var was = SeenStates.Absent;
        if (!transient && !seen.Add(key, out was))
        {
            if (was == SeenStates.Absent) stop ??= "memory";
            else low = LowOf(was, key, depth);
            UndoAutos(autos);
            return false;
        }
        if (depth >= MaxDepth)
        {
            incomplete ??= "depth";
            if (transient) low = -1;
            else Pend(key, -1);
            UndoAutos(autos);
            return false;
        }

        pathKeys[depth] = key;
        var mark = pending.Count;
        var rootMark = pendingRoots.Count;
        var lowest = int.MaxValue;
        if (n < 0) n = Generate(moves, oblige);
        Order(moves, n);
        for (var i = 0; i < n; i++)
        {
            var m = moves[i];
            Apply(ref m);
            path.Add(m);
            if (Dfs(depth + 1, m.Leaves, oblige >= 0)) return true;
            if (stop != null)
            {
                // cut short: not searched to the end, so not dead for the next run
                if (!transient) seen.Remove(key);
                return false;
            }
            lowest = Math.Min(lowest, low);
            path.RemoveAt(path.Count - 1);
            Unapply(in m);
        }
        // nothing can wait on a state that is not kept: what its moves reached waits on the states above it
        if (transient) low = lowest;
        else if (lowest >= depth)
        {
            // nothing it reached waits on a state above it: it and all that waited on it are dead
            seen.Mark(key, SeenStates.Dead);
            for (var i = mark; i < pending.Count; i++)
            {
                seen.Mark(pending[i], SeenStates.Dead);
                pendingAt.Remove(pending[i]);
            }
            pending.RemoveRange(mark, pending.Count - mark);
            pendingLow.RemoveRange(mark, pendingLow.Count - mark);
            pendingUp.RemoveRange(mark, pendingUp.Count - mark);
            pendingRoots.RemoveRange(rootMark, pendingRoots.Count - rootMark);
            low = int.MaxValue;
        }
        else
        {
            // what waited below it now waits with it
            for (var i = rootMark; i < pendingRoots.Count; i++) pendingUp[pendingRoots[i]] = pending.Count;
            pendingRoots.RemoveRange(rootMark, pendingRoots.Count - rootMark);
            Pend(key, lowest);
        }
        UndoAutos(autos);
        return false;
    }

    private void Pend(ulong key, int waitsOn)
    {
        seen.Mark(key, SeenStates.Pending);
        pendingAt[key] = pending.Count;
        pendingRoots.Add(pending.Count);
        pending.Add(key);
        pendingLow.Add(waitsOn);
        pendingUp.Add(-1);
        low = waitsOn;
    }

    /// <summary>
    /// The lowest open depth a state reached again may wait on: its own depth if it is on the
    /// path, and for a pending one what the root of its tree waits on, which is never more.
    /// </summary>
    private int LowOf(int known, ulong key, int depth)
    {
        if (known == SeenStates.Dead) return int.MaxValue;
        if (known == SeenStates.Pending) return pendingAt.TryGetValue(key, out var at) ? pendingLow[PendingRoot(at)] : -1;
        for (var d = depth - 1; d >= 0; d--)
            if (pathKeys[d] == key) return d;
        return -1;
    }

    private int PendingRoot(int at)
    {
        var root = at;
        while (pendingUp[root] >= 0) root = pendingUp[root];
        while (pendingUp[at] >= 0)
        {
            var next = pendingUp[at];
            pendingUp[at] = root;
            at = next;
        }
        return root;
    }

    /// <summary>After a run cut short: the pending states wait on states it never finished, so they prove nothing.</summary>
    private void ForgetPending()
    {
        foreach (var k in pending) seen.Remove(k);
        pending.Clear();
        pendingLow.Clear();
        pendingUp.Clear();
        pendingRoots.Clear();
        pendingAt.Clear();
    }

    private void UndoAutos(int autos)
    {
        for (var i = 0; i < autos; i++)
        {
            var m = path[^1];
            path.RemoveAt(path.Count - 1);
            Unapply(in m);
        }
    }

    private bool OverBudget()
    {
        if (cancel.IsCancellationRequested) stop = "cancelled";
        else if (Elapsed > budget.Time || states > budget.States) stop = "time";
        else if (states > runLimit) stop = Slice;
        return stop != null;
    }

    // ---- a relaxed game ---------------------------------------------------------------------

    // per tableau card while the relaxed game is played: the card lying on it, or −1
    private readonly sbyte[] onTop = new sbyte[Cards.Count];

    /// <summary>
    /// Whether some card can never go home even in a far easier game: every stock and waste card
    /// may be taken at any time, a card once uncovered stays uncovered, one once moved may be
    /// moved again from wherever, a card once on top (or home) takes any number of cards, and a
    /// pile once emptied stays free. Every move of the real game is a move of this one, so a
    /// card this game never gets home is never home in the real one: the position is lost. The
    /// easier game only ever gains, so it is played out as a fixed point of a few bit masks.
    /// </summary>
    private bool HomeUnreachable()
    {
        ulong exposed = 0, movable = 0, left = 0, tableau = 0, bottoms = 0;
        var freePile = false;
        for (var p = 0; p < 7; p++)
        {
            if (count[p] == 0) { freePile = true; continue; }
            var at = p * MaxPile;
            bottoms |= 1UL << tab[at];
            for (var i = 0; i < count[p]; i++)
            {
                var c = tab[at + i];
                tableau |= 1UL << c;
                if (i >= down[p]) movable |= 1UL << c;
                onTop[c] = i + 1 < count[p] ? (sbyte)tab[at + i + 1] : (sbyte)-1;
            }
            exposed |= 1UL << tab[at + count[p] - 1];
        }
        ulong talonCards = 0;
        for (var i = 0; i < talonCount; i++) talonCards |= 1UL << talon[i];
        Span<int> reached = stackalloc int[4];
        ulong homes = 0;
        for (var s = 0; s < 4; s++)
        {
            reached[s] = home[s];
            for (var k = 0; k < home[s]; k++) homes |= 1UL << rules.HomeCard(s, k);
        }
        left = homes;
        movable |= talonCards;
        for (var changed = true; changed; )
        {
            changed = false;
            // home, each suit as far as its next card can be had
            for (var s = 0; s < 4; s++)
                while (reached[s] < 13)
                {
                    var c = rules.HomeCard(s, reached[s]);
                    var bit = 1UL << c;
                    if (((exposed | talonCards | left) & bit) == 0) break;
                    homes |= bit;
                    left |= bit;
                    reached[s]++;
                    changed = true;
                }
            if ((homes & AllCards) == AllCards) return false;
            // away from where it lies, onto a card once on top, or home, or onto a free pile
            var bases = exposed | left | homes;
            for (var rest = (movable | exposed) & ~left; rest != 0; rest &= rest - 1)
            {
                var c = BitOperations.TrailingZeroCount(rest);
                if ((rules.BaseMask(c) & bases & ~(1UL << c)) != 0 || freePile && rules.StartsPile(c))
                {
                    left |= 1UL << c;
                    changed = true;
                }
            }
            // uncovered once the card on it has gone
            for (var rest = tableau & ~exposed; rest != 0; rest &= rest - 1)
            {
                var c = BitOperations.TrailingZeroCount(rest);
                if ((left & 1UL << onTop[c]) != 0)
                {
                    exposed |= 1UL << c;
                    changed = true;
                }
            }
            if (!freePile && (bottoms & left) != 0)
            {
                freePile = true;
                changed = true;
            }
        }
        return true;
    }

    private const ulong AllCards = (1UL << Cards.Count) - 1;

    // ---- moves -------------------------------------------------------------------------------

    private int Top(int p) => count[p] == 0 ? -1 : tab[p * MaxPile + count[p] - 1];

    private bool GoesHome(int card) => rules.HomeIndex(card) == home[Cards.Suit(card)];

    /// <summary>Whether the card could go home and no card still in play could ever want it in the tableau.</summary>
    private bool Safe(int card)
    {
        if (!GoesHome(card)) return false;
        for (var s = 0; s < 4; s++)
            if (home[s] < rules.SafeNeed(card, s)) return false;
        return true;
    }

    private bool SafeHome(out Move m)
    {
        // only each suit's next card can go home: look where those four lie
        for (var s = 0; s < 4; s++)
        {
            if (home[s] == 13) continue;
            var card = rules.HomeCard(s, home[s]);
            var w = where[card];
            if (w < 7)
            {
                if (place[card] != count[w] - 1 || !Safe(card)) continue;
                m = new Move { Kind = Kind.TableauHome, From = (sbyte)w, Card = (byte)card, Count = 1 };
                return true;
            }
            // with one-card draw the waste's order never matters, so a waste card goes home as safely
            if (w != InTalon || draw != 1 || !Safe(card)) continue;
            var i = Array.IndexOf(talon, (byte)card, 0, talonCount);
            m = new Move { Kind = Kind.WasteHome, Card = (byte)card, Count = 1, Pos = (byte)(i + 1), Taps = TapsTo(i + 1) };
            return true;
        }
        m = default;
        return false;
    }

    /// <summary>Stock taps that bring the waste to the given size (one-card draw).</summary>
    private byte TapsTo(int pos)
    {
        if (pos >= waste) return (byte)(pos - waste);
        return (byte)(talonCount - waste + 1 + pos);
    }

    /// <summary>
    /// The moves from here, best first after <see cref="Order"/>. With a pile to use, only the
    /// moves that use its top: its top card moves, or a card is laid on it; a card back from its
    /// foundation may also wait only until the one under it comes back too, so one of the top's suit may go anywhere.
    /// </summary>
    private int Generate(Move[] moves, int oblige)
    {
        var n = 0;
        var any = oblige < 0;
        var obligeSuit = !any && count[oblige] > 0 ? Cards.Suit(Top(oblige)) : -1;
        var firstEmpty = -1;
        if (oblige >= 0 && count[oblige] == 0) firstEmpty = oblige;
        else
            for (var p = 0; p < 7; p++)
                if (count[p] == 0) { firstEmpty = p; break; }
        // with a pile to use, most cards can only be laid on its top: one look-up each
        var obligeTop = any ? -1 : Top(oblige);
        if (any) MarkTakers(true);
        // A card just laid out from the foundations or (one-card draw) the waste is there only
        // to take a card: to move it on, home or to another pile, is a move its parent has
        // itself, so it does not count as using the pile.
        var laidOnly = !any && path.Count > 0 && path[^1].To == oblige
            && (path[^1].Kind == Kind.HomeTableau || path[^1].Kind == Kind.WasteTableau && draw == 1);

        // tableau to foundations and to other piles
        Span<int> places = stackalloc int[4];
        for (var p = 0; p < 7; p++)
        {
            if (count[p] == 0 || laidOnly && p == oblige) continue;
            var top = Top(p);
            if ((any || p == oblige) && GoesHome(top))
            {
                var flips = count[p] - 1 == down[p] && down[p] > 0;
                moves[n++] = new Move { Kind = Kind.TableauHome, From = (sbyte)p, To = -1, Card = (byte)top, Count = 1, Score = flips ? 110 : 100, Leaves = -1 };
            }
            if (any || p == oblige)
                for (var j = any ? down[p] : count[p] - 1; j < count[p]; j++)
                {
                    var card = tab[p * MaxPile + j];
                    // one empty pile stands for all; a whole pile onto an empty one changes nothing
                    var targets = (any ? Targets(card, j == 0 ? -1 : firstEmpty) : TargetsNow(card, j == 0 ? -1 : firstEmpty)) & ~(1 << p);
                    n = RunMoves(moves, n, p, j, targets);
                }
            else
            {
                // only a card that may go on the pile to use moves: where the cards that fit it lie in this pile
                var found = 0;
                foreach (var c in rules.Sitters(obligeTop))
                    if (where[c] == p && place[c] >= down[p]) places[found++] = place[c];
                places[..found].Sort();
                for (var f = 0; f < found; f++)
                {
                    var j = places[f];
                    n = RunMoves(moves, n, p, j, OnOblige(tab[p * MaxPile + j], oblige, obligeTop, j > 0));
                }
            }
        }

        // waste cards, each at the stock taps that bring it up (with a pile to use, only if one fits it)
        if (talonCount > 0 && (any || SitterInTalon(obligeTop)))
        {
            // with one-card draw every card comes up, after the taps TapsTo counts
            Span<byte> taps = stackalloc byte[Cards.Count + 1];
            if (draw != 1)
            {
                taps.Fill(byte.MaxValue);
                if (waste > 0) taps[waste] = 0;
                var pos = waste;
                var tap = 0;
                while (pos < talonCount) { pos = Math.Min(pos + draw, talonCount); tap++; if (taps[pos] == byte.MaxValue) taps[pos] = (byte)tap; }
                tap++; // the empty stock turns the waste over
                pos = 0;
                while (pos < talonCount) { pos = Math.Min(pos + draw, talonCount); tap++; if (taps[pos] == byte.MaxValue) taps[pos] = (byte)tap; }
            }
            else
                for (var at = 1; at <= talonCount; at++) taps[at] = TapsTo(at);

            for (var at = 1; at <= talonCount; at++)
            {
                if (taps[at] == byte.MaxValue) continue;
                var card = talon[at - 1];
                if (any && GoesHome(card))
                    moves[n++] = new Move { Kind = Kind.WasteHome, From = -1, To = -1, Card = card, Count = 1, Pos = (byte)at, Taps = taps[at], Score = 90 - taps[at], Leaves = -1 };
                // With one-card draw every waste card can be had at any time, so one is worth
                // laying out only if a card can then be laid on it.
                var targets = any ? Targets(card, firstEmpty) : OnOblige(card, oblige, obligeTop, true);
                if (targets == 0 || draw == 1 && !SomethingCouldSitOn(card, -1)) continue;
                for (; targets != 0; targets &= targets - 1)
                {
                    var t = BitOperations.TrailingZeroCount(targets);
                    moves[n++] = new Move { Kind = Kind.WasteTableau, From = -1, To = (sbyte)t, Card = card, Count = 1, Pos = (byte)at, Taps = taps[at], Score = 50 - taps[at], Leaves = (sbyte)(draw == 1 ? t : -1) };
                }
            }
        }

        // A card back from its foundation: as a base for another, so only when nothing
        // forbids one to want it and some card that could be laid on it can be had; or to free
        // a card under it in the foundation that could be wanted, and then where it is laid is
        // only a place to keep it, so the next move is free.
        for (var s = 0; s < 4 && !narrow; s++)
        {
            if (home[s] == 0) continue;
            var toAny = any || s == obligeSuit;
            var card = rules.HomeCard(s, home[s] - 1);
            home[s]--;
            var wanted = !Safe(card) && SomethingCouldSitOn(card, -1);
            var frees = false;
            var height = home[s];
            for (var k = height - 1; k >= 0 && !frees; k--)
            {
                home[s] = k;
                frees = !Safe(rules.HomeCard(s, k));
            }
            home[s] = height + 1;
            if (!wanted && !frees) continue;
            var targets = any ? Targets(card, firstEmpty) : toAny ? TargetsNow(card, firstEmpty) : OnOblige(card, oblige, obligeTop, true);
            for (; targets != 0; targets &= targets - 1)
            {
                var t = BitOperations.TrailingZeroCount(targets);
                moves[n++] = new Move { Kind = Kind.HomeTableau, From = -1, To = (sbyte)t, Card = (byte)card, Count = 1, Score = 5, Leaves = frees ? (sbyte)-1 : (sbyte)t };
            }
        }
        if (any) MarkTakers(false);
        return n;
    }

    private bool SitterInTalon(int card)
    {
        foreach (var c in rules.Sitters(card))
            if (where[c] == InTalon) return true;
        return false;
    }

    /// <summary>Adds the moves of the run from the pile's j-th card onto each of the targets (a bit each) that are worth trying.</summary>
    private int RunMoves(Move[] moves, int n, int p, int j, int targets)
    {
        var card = tab[p * MaxPile + j];
        for (; targets != 0; targets &= targets - 1)
        {
            var t = BitOperations.TrailingZeroCount(targets);
            int score;
            sbyte leaves = -1;
            if (j == down[p] && j > 0) score = 80 + down[p];
            else if (j == 0)
            {
                // an emptied pile is worth something only to a card that can start one
                if (!SomethingCouldSitOn(-1, p)) continue;
                score = 40;
                leaves = (sbyte)p;
            }
            else
            {
                if (narrow) continue;
                // a run moved off a face-up card is worth something only if that card can then go home or take another card
                var under = tab[p * MaxPile + j - 1];
                var home = GoesHome(under);
                if (!home && !SomethingCouldSitOn(under, p)) continue;
                score = home ? 60 : 20;
                leaves = (sbyte)p;
            }
            moves[n++] = new Move { Kind = Kind.TableauTableau, From = (sbyte)p, To = (sbyte)t, Card = card, Count = (byte)(count[p] - j), Score = score, Leaves = leaves };
        }
        return n;
    }

    /// <summary>
    /// Whether a card that can be had now (any stock or waste card, a foundation's top card, or
    /// a face-up card of a tableau pile other than the one left out) could be laid on the card
    /// (−1: on an empty pile). A move whose only use is to make room for such a card can wait
    /// until just before that card is laid, so without one it is not tried.
    /// </summary>
    private bool SomethingCouldSitOn(int card, int leaveOut)
    {
        foreach (var c in rules.Sitters(card))
        {
            var w = where[c];
            if (w == InTalon) return true;
            if (w == AtHome)
            {
                if (home[Cards.Suit(c)] == rules.HomeIndex(c) + 1) return true;
            }
            else if (w != leaveOut && place[c] >= down[w]) return true;
        }
        return false;
    }

    /// <summary>The tableau piles (a bit each) whose top takes the card, and the given empty pile if it does (−1: none).</summary>
    private int Targets(int card, int empty)
    {
        var mask = takers[card];
        if (empty >= 0 && rules.CanStack(card, -1)) mask |= 1 << empty;
        return mask;
    }

    /// <summary>As <see cref="Targets"/>, looking at the piles' tops themselves, for when they are not marked.</summary>
    private int TargetsNow(int card, int empty)
    {
        var mask = 0;
        for (var t = 0; t < 7; t++)
            if (count[t] > 0 && rules.CanStack(card, tab[t * MaxPile + count[t] - 1])) mask |= 1 << t;
        if (empty >= 0 && rules.CanStack(card, -1)) mask |= 1 << empty;
        return mask;
    }

    /// <summary>The pile to use as a bit if the card may be laid on it (onto an empty one only if it may start one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OnOblige(int card, int oblige, int top, bool mayFillEmpty) =>
        (top >= 0 ? rules.CanStack(card, top) : mayFillEmpty && rules.CanStack(card, -1)) ? 1 << oblige : 0;

    /// <summary>Marks, for every card, the piles whose top takes it (<see cref="takers"/>), or clears the marks again.</summary>
    private void MarkTakers(bool on)
    {
        for (var t = 0; t < 7; t++)
        {
            if (count[t] == 0) continue;
            foreach (var c in rules.Sitters(Top(t)))
                if (on) takers[c] |= 1 << t;
                else takers[c] = 0;
        }
    }

    private void Order(Move[] moves, int n)
    {
        if (noise > 0)
            for (var i = 0; i < n; i++)
            {
                random ^= random << 13;
                random ^= random >> 7;
                random ^= random << 17;
                moves[i].Score += (int)(random % (ulong)noise);
            }
        // insertion sort, stable, best score first
        for (var i = 1; i < n; i++)
        {
            var m = moves[i];
            var j = i - 1;
            while (j >= 0 && moves[j].Score < m.Score) { moves[j + 1] = moves[j]; j--; }
            moves[j + 1] = m;
        }
    }

    private void Apply(ref Move m)
    {
        Touch(in m);
        switch (m.Kind)
        {
            case Kind.TableauHome:
                TakeTop(m.From);
                m.Flipped = Uncover(m.From);
                GoHome(m.Card, +1);
                where[m.Card] = AtHome;
                break;
            case Kind.WasteHome:
                m.PrevWaste = (byte)waste;
                TakeFromTalon(m.Pos);
                GoHome(m.Card, +1);
                where[m.Card] = AtHome;
                break;
            case Kind.HomeTableau:
                GoHome(m.Card, -1);
                Lay(m.Card, m.To);
                break;
            case Kind.WasteTableau:
                m.PrevWaste = (byte)waste;
                TakeFromTalon(m.Pos);
                Lay(m.Card, m.To);
                break;
            case Kind.TableauTableau:
                MoveRun(m.From, m.To, m.Count);
                m.Flipped = Uncover(m.From);
                break;
        }
    }

    private void Touch(in Move m)
    {
        if (m.Kind is Kind.TableauHome or Kind.TableauTableau) dirty |= 1 << m.From;
        if (m.Kind is Kind.TableauTableau or Kind.WasteTableau or Kind.HomeTableau) dirty |= 1 << m.To;
    }

    private void Unapply(in Move m)
    {
        Touch(in m);
        switch (m.Kind)
        {
            case Kind.TableauHome:
                GoHome(m.Card, -1);
                if (m.Flipped) down[m.From]++;
                Lay(m.Card, m.From);
                break;
            case Kind.WasteHome:
                GoHome(m.Card, -1);
                PutBackInTalon(m.Pos, m.Card, m.PrevWaste);
                where[m.Card] = InTalon;
                break;
            case Kind.HomeTableau:
                TakeTop(m.To);
                GoHome(m.Card, +1);
                where[m.Card] = AtHome;
                break;
            case Kind.WasteTableau:
                TakeTop(m.To);
                PutBackInTalon(m.Pos, m.Card, m.PrevWaste);
                where[m.Card] = InTalon;
                break;
            case Kind.TableauTableau:
                if (m.Flipped) down[m.From]++;
                MoveRun(m.To, m.From, m.Count);
                break;
        }
    }

    private void Lay(byte card, int p)
    {
        where[card] = (byte)p;
        place[card] = (byte)count[p];
        pileHash[p] ^= Zobrist[count[p] * Cards.Count + card];
        tab[p * MaxPile + count[p]++] = card;
    }

    private void TakeTop(int p)
    {
        count[p]--;
        pileHash[p] ^= Zobrist[count[p] * Cards.Count + tab[p * MaxPile + count[p]]];
    }

    private void MoveRun(int from, int to, int n)
    {
        var src = from * MaxPile + count[from] - n;
        var dst = to * MaxPile + count[to];
        for (var k = 0; k < n; k++)
        {
            var card = tab[src + k];
            pileHash[from] ^= Zobrist[(count[from] - n + k) * Cards.Count + card];
            pileHash[to] ^= Zobrist[(count[to] + k) * Cards.Count + card];
            tab[dst + k] = card;
            where[card] = (byte)to;
            place[card] = (byte)(count[to] + k);
        }
        count[from] -= n;
        count[to] += n;
    }

    /// <summary>Turns up the pile's top card if it lies face down, as the game does at once.</summary>
    private bool Uncover(int p)
    {
        if (down[p] > 0 && down[p] == count[p])
        {
            down[p]--;
            return true;
        }
        return false;
    }

    private void GoHome(int card, int by)
    {
        home[Cards.Suit(card)] += by;
        homeTotal += by;
    }

    private void TakeFromTalon(int pos)
    {
        var i = pos - 1;
        Array.Copy(talon, i + 1, talon, i, talonCount - i - 1);
        talonCount--;
        waste = i;
    }

    private void PutBackInTalon(int pos, byte card, int prevWaste)
    {
        var i = pos - 1;
        Array.Copy(talon, i, talon, i + 1, talonCount - i);
        talon[i] = card;
        talonCount++;
        waste = prevWaste;
    }

    // ---- the canonical key -----------------------------------------------------------------------

    /// <summary>
    /// The state's key: the tableau piles as a set (their order does not matter), each with its
    /// cards and how many lie face down, and the foundations' heights. The stock and waste hold
    /// exactly the other cards, in their fixed order, so only the waste size is added where it
    /// matters, and in one-card draw not at all: every waste card can be had from any position.
    /// </summary>
    private ulong Key(int oblige)
    {
        ulong key = 0;
        for (var p = 0; p < 7; p++)
        {
            if ((dirty & 1 << p) != 0) pileKey[p] = Mix(pileHash[p] ^ Zobrist[MaxPile * Cards.Count + down[p]]);
            key += pileKey[p];
        }
        dirty = 0;
        var homes = (uint)home[0] | (uint)home[1] << 4 | (uint)home[2] << 8 | (uint)home[3] << 12;
        // A waste size on the beat of the draws (or a spent stock) brings up the same cards as
        // a waste turned over, and every move from it leads where theirs do: one state.
        var wasteSize = draw != 1 && waste % draw != 0 && waste != talonCount ? waste + 1 : 0;
        // The waste size, the pile to use and the pass only change the key's low bits, below
        // where the table looks first: the variants of a position share a cache line.
        lastBase = key ^ Mix(homes + 0x9e3779b97f4a7c15UL);
        lastWasteSize = wasteSize;
        return lastBase ^ Variant(narrow, oblige);
    }

    private ulong lastBase;
    private int lastWasteSize;

    private ulong Variant(bool narrowPass, int oblige) =>
        (ulong)(((narrowPass ? Cards.Count + 1 : 0) + lastWasteSize) * 8 + oblige + 1) * 0x9e3779b1UL & 0xfffff;

    /// <summary>
    /// Whether the full pass proved the position of the last key dead (with or without the pile
    /// to use): the narrow pass's moves are some of the full one's, so it has no win there either.
    /// </summary>
    private bool DeadInFull(int oblige) =>
        seen.Find(lastBase ^ Variant(false, -1)) == SeenStates.Dead
        || oblige >= 0 && seen.Find(lastBase ^ Variant(false, oblige)) == SeenStates.Dead;

    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xbf58476d1ce4e5b9UL;
        x ^= x >> 27;
        x *= 0x94d049bb133111ebUL;
        x ^= x >> 31;
        return x;
    }

    // ---- the line --------------------------------------------------------------------------------

    /// <summary>The path as the player's steps: stock taps spelled out, foundations named as the game fills them.</summary>
    private List<Step> Steps()
    {
        var slotSuit = (int[])startSlotSuit.Clone();
        var slotCount = (int[])startSlotCount.Clone();
        var steps = new List<Step>();

        int SlotFor(int suit)
        {
            for (var f = 0; f < 4; f++) if (slotCount[f] > 0 && slotSuit[f] == suit) return f;
            for (var f = 0; f < 4; f++) if (slotCount[f] == 0) return f;
            throw new InvalidOperationException("no foundation for the suit");
        }

        foreach (var m in path)
        {
            for (var i = 0; i < m.Taps; i++) steps.Add(Step.StockTap);
            var card = Card.FromIndex(m.Card);
            switch (m.Kind)
            {
                case Kind.TableauHome:
                case Kind.WasteHome:
                {
                    var f = SlotFor(Cards.Suit(m.Card));
                    slotSuit[f] = Cards.Suit(m.Card);
                    slotCount[f]++;
                    steps.Add(Step.Move(card, m.Kind == Kind.WasteHome ? PileRole.WasteFront : PileRole.Tableau(m.From + 1), PileRole.Foundation(f + 1)));
                    break;
                }
                case Kind.HomeTableau:
                {
                    var f = SlotFor(Cards.Suit(m.Card));
                    slotCount[f]--;
                    steps.Add(Step.Move(card, PileRole.Foundation(f + 1), PileRole.Tableau(m.To + 1)));
                    break;
                }
                case Kind.WasteTableau:
                    steps.Add(Step.Move(card, PileRole.WasteFront, PileRole.Tableau(m.To + 1)));
                    break;
                case Kind.TableauTableau:
                    steps.Add(Step.Move(card, PileRole.Tableau(m.From + 1), PileRole.Tableau(m.To + 1)));
                    break;
            }
        }
        return steps;
    }
}
