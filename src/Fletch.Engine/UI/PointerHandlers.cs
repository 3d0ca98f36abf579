using System.Numerics;

namespace Fletch.Engine;

/// <summary>A press, release or click of the first touch on a UI element.</summary>
/// <param name="Position">Screen pixels, y up.</param>
/// <param name="Target">The object that received the event.</param>
public readonly record struct PointerEvent(Vector2 Position, GameObject Target);

/// <summary>Components on a UI object (or on one of its parents) that want the touch going down on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a touch that went down on it, wherever the finger is lifted.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Receives a click: the touch went down and came up on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
