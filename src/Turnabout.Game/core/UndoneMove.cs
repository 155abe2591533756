using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>One undone move: the records it had written, oldest first.</summary>
public sealed record UndoneMove(IReadOnlyList<Move> Records);
