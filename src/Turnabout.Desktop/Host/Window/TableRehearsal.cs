using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// A game played through once, in a runtime of its own that no one sees, on a thread of its own
/// once the first frame is up: a deal, draws, taps on the piles, an undo and a redo, a hint and an
/// auto-completed win. What a path does the first time in a process (compiling generic code over
/// the game's own values, which the precompiled code cannot hold; setting up the saved game's
/// writer) is then done for every runtime of the process: a player's first draw took 12–15 ms of
/// frame, 6–8 ms after it. Its preferences, records and saved game live in memory.
/// </summary>
internal static class TableRehearsal
{
    private const float Frame = 1f / 60;

    public static void Start()
    {
        var thread = new Thread(() =>
        {
            // only a head start: a fault here must not end the game
            try { Run(); }
            catch (Exception) { }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "table rehearsal",
        };
        thread.Start();
    }

    /// <summary>Plays the rehearsal through on the calling thread; true when it ended on the results of a won game.</summary>
    internal static bool Run()
    {
        var runtime = new Runtime(new RuntimeServices { Random = new SeededRandom(1) });
        runtime.MakeCurrent();
        // a game saved after every move, as the real one is: the first save's writer costs the most
        HostChoices.Current.SavedGames = new Unkept();
        Boot.Register(runtime);
        runtime.Scenes.Load(GameplayScene.Name);
        runtime.Run(1.5f, Frame);

        for (var i = 0; i < 3; i++) Tap(runtime, "DrawPile");
        foreach (var pile in new[] { "PullTop", "Pile1", "Pile2", "Pile3", "Pile4", "Pile5", "Pile6", "Pile7" })
            if (runtime.Find(pile)?.LastChild is { } card) Tap(runtime, card);
        Tap(runtime, "UndoButton");
        Tap(runtime, "RedoButton");
        Tap(runtime, "HintButton");
        runtime.Run(1f, Frame);

        StagedDeal.Arrange(StagedDeal.Finish);
        runtime.Run(0.2f, Frame);
        Tap(runtime, "AutoComplete");
        // the finish, the win and the cards gathered under the results
        for (var i = 0; i < 60 * 20 && !Tree.IsRaised("GameEndPanel"); i++) runtime.Tick(Frame);
        runtime.Run(2f, Frame);
        return Tree.IsRaised("GameEndPanel") && GameplayFunctions.moves > 0 && runtime.Faults.Count == 0;
    }

    /// <summary>A saved game kept nowhere.</summary>
    private sealed class Unkept : ISavedGameStore
    {
        private string? text;
        public string? Read() => text;
        public void Write(string saved) => text = saved;
        public void Clear() => text = null;
        public void SetAside(string why) => text = null;
    }

    private static void Tap(Runtime runtime, string name)
    {
        if (runtime.Find(name) is { } node) Tap(runtime, node);
    }

    private static void Tap(Runtime runtime, Node node)
    {
        var p = new Vector2(node.WorldPosition.X, node.WorldPosition.Y + node.Height * node.WorldScale.Y / 2 - 12);
        runtime.Pointer.Move(p);
        runtime.Pointer.Press(p);
        runtime.Pointer.Release(p);
        runtime.Run(0.5f, Frame);
    }
}
