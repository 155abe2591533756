using System.Text.Json;
using Turnabout.Desktop.Art;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>The choice of card faces in "faces.json" beside the preferences, and the faces redrawn when it changes.</summary>
public sealed class FacesFile : ITextStore
{
    public const string FileName = "faces.json";

    private readonly OwnFile file;

    public FacesFile(string dataDir, ILog log, WriteFailures? failures = null)
    {
        file = new OwnFile(Path.Combine(dataDir, FileName), log, "Card faces") { Failures = failures ?? WriteFailures.Shared };
    }

    /// <summary>The choice's text: an object whose switches, where given, are true or false (members of a later version may sit beside them).</summary>
    public string? Read() => file.ReadJsonText("a choice of faces", root =>
    {
        foreach (var name in (ReadOnlySpan<string>)["fourColour", "largeCorners"])
            if (root.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new FormatException($"\"{name}\" is {v.ValueKind}, not true or false");
    });
    public void Write(string text) => file.Write(text);
    public void SetAside(string why) => file.SetAside(why);

    /// <summary>Reads the choice (once the sprites are built) and draws the faces for it, now and at each change.</summary>
    public static void Attach(string dataDir, ILog log, SpriteStore sprites, WriteFailures? failures = null)
    {
        FaceOptions.Store = new FacesFile(dataDir, log, failures);
        FaceOptions.load();
        Apply();
        AfterBuild(sprites);
        FaceOptions.Changed += () =>
        {
            Apply();
            SpriteFactory.RebuildFaces(sprites);
        };
    }

    /// <summary>The sprite cache keeps the normal faces: any other style is drawn now.</summary>
    public static void AfterBuild(SpriteStore sprites)
    {
        if (FaceStyle.FourColour || FaceStyle.LargeCorners) SpriteFactory.RebuildFaces(sprites);
    }

    private static void Apply()
    {
        FaceStyle.FourColour = FaceOptions.fourColour;
        FaceStyle.LargeCorners = FaceOptions.largeCorners;
    }
}
