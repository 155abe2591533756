using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>One sprite: its name, the canvas size it is designed for, its texture resolution and how to draw it.</summary>
internal sealed record SpriteEntry(string Name, Vector2 Size, float PixelsPerUnit, bool Mipmaps, Action<Canvas> Draw);
