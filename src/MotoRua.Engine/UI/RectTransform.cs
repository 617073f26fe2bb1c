using System.Numerics;

namespace MotoRua.Engine;

/// <summary>A rectangle in screen units (pixels, or canvas units for layout), origin top left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float XMax => X + Width;
    /// <summary>Bottom edge.</summary>
    public float YMax => Y + Height;
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>Whether the point lies inside (edges included).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= XMax && p.Y <= YMax;
    /// <summary>The rectangle scaled about the origin.</summary>
    public Rect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}

/// <summary>
/// Places a UI node inside its parent's rectangle. Coordinates are canvas units with the origin at
/// the top left and y pointing down. The anchors are fractions of the parent's rectangle (0,0 its top
/// left, 1,1 its bottom right); when both anchors coincide the node has a fixed <see cref="SizeDelta"/>,
/// when they differ it stretches with the parent, <see cref="SizeDelta"/> adding to the anchored span.
/// <see cref="AnchoredPosition"/> is the offset of the pivot from the anchor point; the pivot is a
/// fraction of the node's own rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Top-left anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Bottom-right anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the node that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the span between the anchors, canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas units, as the last layout pass computed it.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>The rectangle in screen pixels, as the last layout pass computed it.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The canvas it was last laid out on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Sets all of the placement at once and returns itself.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Anchors to one point of the parent with a fixed size; the pivot is the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Fill(float inset = 0f) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>This node's rectangle inside a parent rectangle.</summary>
    public Rect Layout(Rect parent)
    {
        var min = new Vector2(parent.X, parent.Y) + new Vector2(parent.Width, parent.Height) * AnchorMin;
        var max = new Vector2(parent.X, parent.Y) + new Vector2(parent.Width, parent.Height) * AnchorMax;
        var size = max - min + SizeDelta;
        var pivotAt = min + (max - min) * Pivot + AnchoredPosition;
        var topLeft = pivotAt - size * Pivot;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
