namespace Turnabout.Engine.Services;

/// <summary>The engine's log: one plain line per entry.</summary>
public interface ILog
{
    void Info(string line);
}
