namespace Turnabout.Game;

/// <summary>
/// The settings of a build that the start-up needs: whether this is the Amazon build, and the
/// advertising application key of each build. The host reads them from its settings; the code
/// holds no values of its own.
/// </summary>
public sealed record BuildSettings
{
    public bool Amazon { get; init; }
    /// <summary>The application key of the build for the other store.</summary>
    public string AppKey { get; init; } = "";
    public string AmazonAppKey { get; init; } = "";

    // the keys stay out of any text made from this record
    public override string ToString() => $"BuildSettings {{ Amazon = {Amazon} }}";
}
