using System.Numerics;
using Raylib_cs;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>The game's keys: a key pressed, with the modifiers held, to what it does.</summary>
public static class KeyMap
{
    /// <summary>What the key does on the table, or null for a key the game leaves alone (and for F11, the window's own).</summary>
    public static Action? Command(KeyboardKey key, bool ctrl, bool shift) =>
        // while the deal-number panel is up, the keys that type go to it
        !ctrl && Typed(key) is char ch ? () => { if (!DealNumberPanel.key(ch)) Plain(key, ctrl, shift)?.Invoke(); } : Plain(key, ctrl, shift);

    private static char? Typed(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => (char)('a' + (key - KeyboardKey.A)),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (char)('0' + (key - KeyboardKey.Zero)),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => (char)('0' + (key - KeyboardKey.Kp0)),
        KeyboardKey.Space => ' ',
        KeyboardKey.Backspace => '\b',
        KeyboardKey.Enter or KeyboardKey.KpEnter => '\n',
        _ => null,
    };

    private static Action? Plain(KeyboardKey key, bool ctrl, bool shift) => key switch
    {
        KeyboardKey.Z when ctrl && shift => KeyCommands.redo,
        KeyboardKey.Z when ctrl => KeyCommands.undo,
        KeyboardKey.Y when ctrl => KeyCommands.redo,
        _ when ctrl => null,
        KeyboardKey.Space or KeyboardKey.D => KeyCommands.draw,
        KeyboardKey.N or KeyboardKey.F2 => KeyCommands.newGame,
        KeyboardKey.H => KeyCommands.hint,
        KeyboardKey.F1 => KeyCommands.directions,
        KeyboardKey.Tab => () => KeyFocus.next(backwards: shift),
        // in the store the side arrows turn its pages; elsewhere they move the focus
        KeyboardKey.Right => () => { if (!(Turnabout.Engine.SceneLoader.ActiveName == CustomizeScene.Name)) KeyFocus.move(Vector2.UnitX); else StoreKeys.turn(1); },
        KeyboardKey.Left => () => { if (!(Turnabout.Engine.SceneLoader.ActiveName == CustomizeScene.Name)) KeyFocus.move(-Vector2.UnitX); else StoreKeys.turn(-1); },
        KeyboardKey.Up => () => KeyFocus.move(Vector2.UnitY),
        KeyboardKey.Down => () => KeyFocus.move(-Vector2.UnitY),
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyFocus.activate,
        KeyboardKey.Escape => () =>
        {
            EscapeKey.Press();
            StoreKeys.escape();
        },
        _ => null,
    };

    public static bool IsFullscreenKey(KeyboardKey key) => key == KeyboardKey.F11;

    public static bool IsCloseKey(KeyboardKey key, bool ctrl) => ctrl && key is KeyboardKey.Q or KeyboardKey.W;

    /// <summary>The keys for the command line's help.</summary>
    public static string HelpText()
    {
        var width = KeyCommands.Bindings.Max(b => b.Keys.Length) + 2;
        var lines = KeyCommands.Bindings.Select(b => "  " + b.Keys.PadRight(width) + b.Does);
        return "Keys:\n" + string.Join('\n', lines) + "\n";
    }
}
