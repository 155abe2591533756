using System.Diagnostics;
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>A real click into the game's window, for the figures that need the game's clock running.</summary>
public static class Xdotool
{
    // the stock's centre in the default 1280x720 window (canvas -480, 356 scaled by two thirds)
    private const int StockX = 320, StockY = 123;

    /// <summary>The visible window the process owns; null where xdotool or the window is missing.</summary>
    public static ulong? WindowOf(int pid)
    {
        var found = Run("search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
        var window = found?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
        return ulong.TryParse(window, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>Clicks the stock of the window owned by the process; false where xdotool or the window is missing.</summary>
    public static bool ClickStock(int pid)
    {
        if (WindowOf(pid) is not { } id) return false;
        var window = id.ToString(CultureInfo.InvariantCulture);
        return Run("mousemove", "--window", window, StockX.ToString(CultureInfo.InvariantCulture), StockY.ToString(CultureInfo.InvariantCulture),
            "click", "1") != null;
    }

    private static string? Run(params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
