using Raylib_cs;
using Turnabout.Engine;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The keys the game answers: the presses the window's companion heard, each with the modifiers
/// of its moment, or where there is none, raylib's presses of the last poll (sampled after every
/// poll: each poll forgets the presses before it).
/// </summary>
public sealed class KeyInput
{
    private readonly List<RawKey> heard = new();

    /// <summary>F11 was pressed since the host last asked: the window, not the game, answers it.</summary>
    public bool FullscreenAsked { get; set; }

    /// <summary>Raised after each key command has run, on the frame loop's thread.</summary>
    public event Action? CommandRun;

    public void Sample(Runtime runtime, XCompanion? companion)
    {
        if (companion != null)
        {
            companion.TakeKeys(heard);
            foreach (var key in heard) Press(runtime, key);
            heard.Clear();
            return;
        }
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            Press(runtime, new RawKey((KeyboardKey)code, ctrl, shift));
        }
        // a held arrow repeats; the presses above are first presses only
        foreach (var arrow in Arrows)
            if (Raylib.IsKeyPressedRepeat(arrow)) Press(runtime, new RawKey(arrow, false, false));
    }

    private static readonly KeyboardKey[] Arrows = [KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    public void Press(Runtime runtime, RawKey key)
    {
        if (KeyMap.IsFullscreenKey(key.Key))
        {
            FullscreenAsked = true;
            return;
        }
        // closing is the window's: the loop ends and saves as for the title bar's close button
        if (KeyMap.IsCloseKey(key.Key, key.Ctrl))
        {
            WindowPoll.AskToClose();
            return;
        }
        // handled on the next frame with everything else, never in the middle of one
        if (KeyMap.Command(key.Key, key.Ctrl, key.Shift) is { } command)
            runtime.Post(() =>
            {
                command();
                CommandRun?.Invoke();
            });
    }
}
