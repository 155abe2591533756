using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Tests.Storage;

public sealed class PreferencesBatchTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_made_in_a_batch_reach_the_file_together_at_its_end()
    {
        var path = folder.File(DataFolder.PreferencesFileName);
        var prefs = new FilePreferences(path, log);
        prefs.SetInt("Coins", 10);
        string? midway = null;
        prefs.Batch(() =>
        {
            prefs.SetInt("Coins", 160);
            prefs.SetInt("NumberReverseGamesDraw1", 1);
            // a batch inside a batch still waits for the outer one
            prefs.Batch(() => prefs.SetString("PaidGame", "abc"));
            midway = File.ReadAllText(path);
        });

        // a program stopped inside the batch leaves the file as it was before it
        Assert.Equal(10, new FilePreferences(WriteCopy(midway!), log).GetInt("Coins", -1));
        var after = new FilePreferences(path, log);
        Assert.Equal((160, 1, "abc"), (after.GetInt("Coins"), after.GetInt("NumberReverseGamesDraw1"), after.GetString("PaidGame")));
        // reads inside see the new values at once, like any write
        Assert.Equal(160, prefs.GetInt("Coins"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_batch_that_throws_still_writes_what_it_changed()
    {
        var path = folder.File(DataFolder.PreferencesFileName);
        var prefs = new FilePreferences(path, log);
        Assert.Throws<InvalidOperationException>(() => prefs.Batch(() =>
        {
            prefs.SetInt("Coins", 5);
            throw new InvalidOperationException();
        }));
        Assert.Equal(5, new FilePreferences(path, log).GetInt("Coins"));
        // and later writes are no longer held back
        prefs.SetInt("Coins", 6);
        Assert.Equal(6, new FilePreferences(path, log).GetInt("Coins"));
    }

    private string WriteCopy(string text)
    {
        var copy = folder.File("copy.json");
        File.WriteAllText(copy, text);
        return copy;
    }
}
