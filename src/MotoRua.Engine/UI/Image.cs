namespace MotoRua.Engine;

/// <summary>How a picture is partly filled.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Filled from the left (or right, with <see cref="Image.FillReversed"/>).</summary>
    Horizontal,
    /// <summary>Filled from the bottom (or top, reversed).</summary>
    Vertical,
    /// <summary>Filled clockwise from the top (anticlockwise, reversed), as a dial.</summary>
    Radial360,
}

/// <summary>A picture widget: a colour, optionally a sprite, optionally only partly filled (gauges).</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain (rounded) rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Filling mode.</summary>
    public FillMethod FillMethod { get; set; }
    /// <summary>Filled fraction 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    private float fill = 1f;
    /// <summary>Fill from the other end.</summary>
    public bool FillReversed { get; set; }
    /// <summary>Corner rounding of a plain rectangle, 0 square to 1 fully round ends.</summary>
    public float Roundness { get; set; }
    /// <summary>Width of an outline instead of a filled shape; 0 fills.</summary>
    public float Outline { get; set; }
}
