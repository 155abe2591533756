using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Engine;

/// <summary>A pointer event in canvas units; <see cref="Delta"/> is the movement since the previous pointer event.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Node? Target);

public interface ITapHandler { void OnTap(PointerEvent e); }
public interface IDragBeginHandler { void OnDragBegin(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IDragEndHandler { void OnDragEnd(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
