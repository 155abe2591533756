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
    public void Sample(Runtime runtime)
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            // handled on the next frame with everything else, never in the middle of one
            if (key == (int)KeyboardKey.Escape)
            {
                runtime.Post(EscapeKey.Press);
                runtime.Post(StoreKeys.escape);
            }
            else if (key == (int)KeyboardKey.Right) runtime.Post(() => StoreKeys.turn(1));
            else if (key == (int)KeyboardKey.Left) runtime.Post(() => StoreKeys.turn(-1));
            else if (key == (int)KeyboardKey.H) runtime.Post(() => Hint.H?.showHintCall());
    }
}
