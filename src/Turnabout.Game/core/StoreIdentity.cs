using System.Text.RegularExpressions;

namespace Turnabout.Game;

/// <summary>The store pages of the two builds.</summary>
public static partial class StoreIdentity
{
    public const string DefaultPackageId = "com.turnabout.patience";

    /// <summary>The Amazon build's identifier is the other build's with "Amazon" after it.</summary>
    public const string AmazonSuffix = "Amazon";

    /// <summary>
    /// The web form of the store's page for the build, or null when the identifier is not a package
    /// name (a setting must never smuggle other text into the link). Web links, because a desktop has
    /// no handler for the stores' app schemes.
    /// </summary>
    public static string? Link(string packageId, bool amazon)
    {
        if (!PackageName().IsMatch(packageId)) return null;
        return amazon
            ? "https://www.amazon.com/gp/mas/dl/android?p=" + packageId + AmazonSuffix
            : "https://play.google.com/store/apps/details?id=" + packageId;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();
}
