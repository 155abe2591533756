namespace Turnabout.Desktop.Host;

/// <summary>A command line that cannot be run; the message is shown as one line.</summary>
public sealed class OptionsError : Exception
{
    public OptionsError(string message) : base(message) { }
}
