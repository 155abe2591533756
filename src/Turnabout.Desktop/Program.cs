/*
 * Turns the command line into one run and its exit code. Options are parsed first; then help, an
 * icon, a sprite sheet or the game itself is chosen, in that order, and the first match wins. The
 * code is 0 for success, 2 for bad options and 1 for a failed job, while the sheet and the game
 * return their own.
 */
using Turnabout.Desktop.Art;
using Turnabout.Desktop.Host;

namespace Turnabout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        Options options;
        try
        {
            options = Options.Parse(args);
            // Help skips the file check, so the usage text still prints when a named file would be
            // refused.
            if (!options.Help) options.CheckFiles();
        }
        catch (OptionsError ex)
        {
            Console.Error.WriteLine($"turnabout: {ex.Message} (see --help)");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(Options.Usage);
            return 0;
        }

        try
        {
            if (options.Icon != null)
            {
                if (IconArt.Save(options.Icon)) return 0;
                Console.Error.WriteLine($"turnabout: could not write the icon to {options.Icon}");
                return 1;
            }
            if (options.SpriteSheet != null)
            {
                var problem = DisplayCheck.Problem();
                if (problem != null)
                {
                    Console.Error.WriteLine($"turnabout: {problem}");
                    return 1;
                }
                return SpriteSheet.Run(options.SpriteSheet);
            }
            return new DesktopHost(options).Run();
        }
        catch (Exception ex)
        {
            // preferences are written on every change, so nothing stored is lost by stopping here
            Console.Error.WriteLine($"turnabout: stopped by an unexpected error: {OneLine(ex)}");
            return 1;
        }
    }

    /// <summary>
    /// Line breaks in the message become spaces, keeping the report to one line.
    /// </summary>
    private static string OneLine(Exception ex) =>
        $"{ex.GetType().Name}: {ex.Message}".ReplaceLineEndings(" ");
}
