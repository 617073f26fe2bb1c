using System.Numerics;

namespace MotoRua.Engine;

/// <summary>What a pointer event carries.</summary>
public sealed class PointerEventData
{
    /// <summary>Which pointer (0 the mouse, 1 and up the touches).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is now, screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where it went down, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The node it went down on (the one that got the down event), or null.</summary>
    public Node? PressTarget { get; internal set; }
    /// <summary>The topmost widget node under the pointer, or null.</summary>
    public Node? Hovered { get; internal set; }
}

/// <summary>Gets the pointer going down on it.</summary>
public interface IPointerDownHandler { /** <summary>The pointer went down on this widget.</summary> */ void OnPointerDown(PointerEventData e); }
/// <summary>Gets the release of a pointer that went down on it, wherever the release happens.</summary>
public interface IPointerUpHandler { /** <summary>The pointer that went down here was released.</summary> */ void OnPointerUp(PointerEventData e); }
/// <summary>Gets a click: down and up on it.</summary>
public interface IPointerClickHandler { /** <summary>The pointer went down and up on this widget.</summary> */ void OnPointerClick(PointerEventData e); }
/// <summary>Gets a pointer coming over it.</summary>
public interface IPointerEnterHandler { /** <summary>The pointer came over this widget.</summary> */ void OnPointerEnter(PointerEventData e); }
/// <summary>Gets a pointer leaving it.</summary>
public interface IPointerExitHandler { /** <summary>The pointer left this widget.</summary> */ void OnPointerExit(PointerEventData e); }
/// <summary>Gets the moves of a pointer that went down on it.</summary>
public interface IDragHandler { /** <summary>The pointer held since going down here moved.</summary> */ void OnDrag(PointerEventData e); }
