using System.Numerics;

namespace MotoRua.Engine;

/// <summary>How a canvas maps its units to pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Scale so the reference resolution fits the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree: its rectangle is the whole screen, its children are laid out in canvas
/// units and drawn on top of the 3D view, canvases with higher <see cref="SortOrder"/> last.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>How units map to pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 scales with the width, 1 with the height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Pixels per unit in constant-pixel mode.</summary>
    public float ScaleFactor { get; set; } = 1f;
    /// <summary>Draw order among canvases; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float w = MathF.Log2(screen.X / ReferenceResolution.X);
        float h = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, MathEx.Lerp(w, h, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }

    /// <summary>Pixels per canvas unit as of the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.UI.Canvases.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.UI.Canvases.Remove(this);
}
