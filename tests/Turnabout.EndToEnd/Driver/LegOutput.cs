using Xunit.Abstractions;

namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// The output of whichever test is running now: a game kept running from test to test writes
/// to this, since a finished test's own output refuses further lines.
/// </summary>
public sealed class LegOutput : ITestOutputHelper
{
    private ITestOutputHelper? current;

    public ITestOutputHelper? Current
    {
        get { lock (this) return current; }
        set { lock (this) current = value; }
    }

    public void WriteLine(string message) => Current?.WriteLine(message);

    public void WriteLine(string format, params object[] args) => Current?.WriteLine(format, args);
}
