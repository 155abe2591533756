using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>The keys an X key event names (its keysyms, one for each keyboard layout), as raylib numbers them.</summary>
public static class XKeySyms
{
    /// <summary>
    /// The key of the layout in use, else of the first other layout that names a key we know: a
    /// shortcut letter still works while a layout without Latin letters is on.
    /// </summary>
    public static KeyboardKey Resolve(Func<int, ulong> keysymOfGroup, int group)
    {
        var key = ToKey(keysymOfGroup(group));
        for (var g = 0; g < 4 && key == KeyboardKey.Null; g++)
            if (g != group) key = ToKey(keysymOfGroup(g));
        return key;
    }

    /// <summary>The keys that act again while held: the arrows.</summary>
    public static bool Repeats(KeyboardKey key) => key is KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Up or KeyboardKey.Down;

    public static KeyboardKey ToKey(ulong keysym) => keysym switch
    {
        >= 'a' and <= 'z' => KeyboardKey.A + (int)(keysym - 'a'),
        >= 'A' and <= 'Z' => KeyboardKey.A + (int)(keysym - 'A'),
        >= '0' and <= '9' => KeyboardKey.Zero + (int)(keysym - '0'),
        ' ' => KeyboardKey.Space,
        >= 0xFFBE and <= 0xFFC9 => KeyboardKey.F1 + (int)(keysym - 0xFFBE),
        0xFF09 or 0xFE20 => KeyboardKey.Tab, // Tab, and Tab with Shift on some layouts
        0xFF0D => KeyboardKey.Enter,
        0xFF8D => KeyboardKey.KpEnter,
        0xFF1B => KeyboardKey.Escape,
        0xFF08 => KeyboardKey.Backspace,
        0xFFFF => KeyboardKey.Delete,
        0xFF51 => KeyboardKey.Left,
        0xFF52 => KeyboardKey.Up,
        0xFF53 => KeyboardKey.Right,
        0xFF54 => KeyboardKey.Down,
        0xFF50 => KeyboardKey.Home,
        0xFF57 => KeyboardKey.End,
        0xFF55 => KeyboardKey.PageUp,
        0xFF56 => KeyboardKey.PageDown,
        _ => KeyboardKey.Null,
    };
}
