namespace Turnabout.Engine.Storage;

/// <summary>Where the game keeps its preferences file.</summary>
public static class DataFolder
{
    public const string PreferencesFileName = "preferences.json";
    public const string EnvironmentVariable = "TURNABOUT_DATA_DIR";
    private const string AppFolder = "turnabout";

    /// <summary>The command-line folder, else the environment override, else the user's config folder.</summary>
    public static string Resolve(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? commandLineDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // A relative XDG_CONFIG_HOME is invalid by the XDG rules and is ignored.
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", AppFolder);
    }

    /// <summary>The preferences file inside the resolved folder.</summary>
    public static string PreferencesPath(string? commandLineDir) =>
        Path.Combine(Resolve(commandLineDir), PreferencesFileName);
}
