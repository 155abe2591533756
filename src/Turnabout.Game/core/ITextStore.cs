namespace Turnabout.Game;

/// <summary>A small file of the game's own, as text.</summary>
public interface ITextStore
{
    string? Read();
    void Write(string text);
    void SetAside(string why);
}
