namespace MotoRua.Engine;

/// <summary>A colour as (red, green, blue, alpha) fractions.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color white = new(1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static readonly Color black = new(0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static readonly Color red = new(1f, 0f, 0f);
    /// <summary>Opaque green.</summary>
    public static readonly Color green = new(0f, 1f, 0f);
    /// <summary>Opaque blue.</summary>
    public static readonly Color blue = new(0f, 0f, 1f);
    /// <summary>Opaque yellow.</summary>
    public static readonly Color yellow = new(1f, 0.92f, 0.016f);
    /// <summary>Fully transparent black.</summary>
    public static readonly Color clear = new(0f, 0f, 0f, 0f);

    /// <summary>Component-wise interpolation with the factor clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { a = alpha };
}
