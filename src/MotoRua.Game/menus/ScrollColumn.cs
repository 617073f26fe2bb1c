using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Lays its children out as a column from the top of its box and scrolls them with the mouse wheel
/// while the pointer is over it; a child that does not fit wholly in the box is hidden.
/// </summary>
public sealed class ScrollColumn : Component
{
    /// <summary>Height of one row plus the gap below it, canvas units.</summary>
    public float rowHeight = 76f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 60f;
    /// <summary>How far the column is scrolled down, canvas units.</summary>
    public float offset;

    private RectTransform? box;

    protected override void Awake() => box = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (box == null) return;
        float height = box.CanvasRect.Height;
        float content = Node.ChildCount * rowHeight;
        float scroll = Scene.Input.MouseScrollDelta.Y;
        if (scroll != 0f && box.ScreenRect.Contains(Scene.Input.MousePosition)) offset -= scroll * wheelStep;
        offset = Math.Clamp(offset, 0f, MathF.Max(0f, content - height));
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            float top = i * rowHeight - offset;
            child.SetActive(top >= -0.5f && top + rowHeight <= height + rowHeight * 0.25f + 0.5f);
            if (child.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top);
        }
    }
}
