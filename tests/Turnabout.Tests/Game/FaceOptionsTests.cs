/*
 * Checks that the two card-face options are switched from the faces panel, kept as JSON in a text
 * store apart from the preferences, and read back with normal faces as the fallback. FaceOptions
 * holds its store and choices statically, so the test class plugs in a memory store and loads
 * before a test, then unplugs it and loads again afterwards.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

public sealed class MemoryTextStore : ITextStore
{
    public string? Text { get; set; }
    public List<string> SetAsideWhy { get; } = new();
    public string? Read() => Text;
    public void Write(string text) => Text = text;
    /// <summary>
    /// Clearing the text means that a later read finds nothing, rather than the same rejected
    /// content.
    /// </summary>
    public void SetAside(string why) { SetAsideWhy.Add(why); Text = null; }
}

public class FaceOptionsTests : IDisposable
{
    private readonly MemoryTextStore store = new();

    public FaceOptionsTests()
    {
        FaceOptions.Store = store;
        FaceOptions.load();
    }

    public void Dispose()
    {
        // The choices are static and would otherwise carry over into the next test's table.
        FaceOptions.Store = null;
        FaceOptions.load();
    }

    private static bool On(TableFixture t, string toggle) => t[toggle].Require<Image>().Sprite == Sprites.Get(Settings.SettingsOn);

    [Fact]
    public void The_faces_panel_switches_each_option_keeps_it_in_its_own_file_and_asks_for_new_faces()
    {
        var t = new TableFixture().Dealt();
        var redraws = 0;
        // A named local function, so that the same handler can be removed in the finally block;
        // the event is static and outlives this test.
        void Count() => redraws++;
        FaceOptions.Changed += Count;
        try
        {
            Assert.False(On(t, FaceOptions.FourColourToggle));
            Settings.openSettings();
            t.Settle();
            t.Tap(t["SettingsFaces"]);
            Assert.True(FacesPanel.isOpen());
            t.Tap(t["FourColourRow"]);
            Assert.True(FaceOptions.fourColour);
            Assert.False(FaceOptions.largeCorners);
            Assert.True(On(t, FaceOptions.FourColourToggle));
            t.Tap(t["LargeCornersRow"]);
            // One notification for each of the two row taps; opening the panels adds none.
            Assert.Equal(2, redraws);
            Assert.Contains("\"largeCorners\":true", store.Text);
            // nothing of it goes into the preferences
            Assert.DoesNotContain(t.Prefs.Values.Keys, k => k.Contains("olour", StringComparison.Ordinal) || k.Contains("orner", StringComparison.Ordinal));

            // Loading again takes the choices from the store's text, which shows that they were
            // written and not just held in memory.
            FaceOptions.load();
            Assert.True(FaceOptions.fourColour && FaceOptions.largeCorners);
            // a new table shows the switches as kept
            t.Runtime.Scenes.Load(GameplayScene.Name);
            Assert.True(On(t, FaceOptions.LargeCornersToggle));

            t.Runtime.Post(EscapeKey.Press);
            t.Tick();
            Assert.False(FacesPanel.isOpen());
        }
        finally { FaceOptions.Changed -= Count; }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"fourColour\": true}", false)]
    [InlineData("{\"fourColour\": 1, \"largeCorners\": \"yes\"}", false)]
    [InlineData("not json", true)]
    public void Anything_but_a_kept_choice_reads_as_the_normal_faces(string? text, bool setAside)
    {
        store.Text = text;
        FaceOptions.load();
        Assert.False(FaceOptions.largeCorners);
        // Only the second case gives a valid true. The number 1 and the string "yes" have the
        // wrong type and read as off, without the text being set aside.
        Assert.Equal(text == "{\"fourColour\": true}", FaceOptions.fourColour);
        Assert.Equal(setAside, store.SetAsideWhy.Count == 1);
    }
}
