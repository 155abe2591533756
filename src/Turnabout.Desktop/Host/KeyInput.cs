using Raylib_cs;
using Turnabout.Engine;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The keys the game answers. Sampled after every poll: each poll forgets the presses before
/// it, and a quick tap of a key comes and goes within one.
/// </summary>
public sealed class KeyInput
{
    /// <summary>F11 was pressed since the host last asked: the window, not the game, answers it.</summary>
    public bool FullscreenAsked { get; set; }

    public void Sample(Runtime runtime)
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            var pressed = (KeyboardKey)key;
            if (KeyMap.IsFullscreenKey(pressed))
            {
                FullscreenAsked = true;
                continue;
            }
            var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            // handled on the next frame with everything else, never in the middle of one
            if (KeyMap.Command(pressed, ctrl, shift) is { } command)
                runtime.Post(() =>
                {
                    command();
                    KeyCommands.handled++;
                });
        }
    }
}
