/*
 * Checks how --script text becomes an ordered list of tap and wait steps, which texts Parse
 * refuses, and that a script needs no screenshot.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class ScriptOptionTests
{
    /// <summary>
    /// Steps are split at ';' and trimmed, and empty ones are dropped, so ";;" adds nothing.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "tap DrawPile", "tap DrawPile" },
        { "tap ConsentAccept; wait 3; tap DailyBonusClose", "tap ConsentAccept|wait 3|tap DailyBonusClose" },
        { " wait 0.5 ;; tap A ", "wait 0.5|tap A" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_is_taps_and_waits_in_order(string script, string expected)
    {
        var o = Options.Parse(["--script", script]);
        Assert.Equal(expected, string.Join('|', o.Script.Select(s => s.Tap is { } tap ? "tap " + tap : $"wait {s.WaitSeconds:0.###}")));
        Assert.Equal(o.Script.Where(s => s.Tap != null).Select(s => s.Tap), o.ScriptTaps);
    }

    /// <summary>
    /// "wait 1e9" is a valid number, so an upper limit refuses it. " ; " fails because no step
    /// remains once the empty ones are dropped.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("wait soon")]
    [InlineData("wait -1")]
    [InlineData("wait 1e9")]
    [InlineData("click DrawPile")]
    [InlineData(" ; ")]
    public void A_step_that_is_not_a_tap_or_a_wait_is_refused(string script)
    {
        Assert.Throws<OptionsError>(() => Options.Parse(["--script", script]));
    }

    [Fact]
    public void A_script_runs_in_the_window_without_a_screenshot()
    {
        var o = Options.Parse(["--start", "home", "--script", "tap StoreButton"]);
        Assert.Null(o.Screenshot);
        Assert.False(o.StartsOnTable);
    }
}
