namespace MotoRua.Engine;

/// <summary>
/// Screen effects applied to the 3D view while this component is enabled on an active node (and the
/// quality level allows them): bloom, vignette and colour grading. The UI is drawn after them.
/// </summary>
public sealed class PostProcessVolume : Component
{
    /// <summary>Strength of the glow around bright areas; 0 turns bloom off.</summary>
    public float BloomIntensity { get; set; } = 0.45f;

    /// <summary>Brightness (0..1) above which pixels glow.</summary>
    public float BloomThreshold { get; set; } = 0.8f;

    /// <summary>How much the corners darken, 0..1.</summary>
    public float Vignette { get; set; } = 0.35f;

    /// <summary>Colour saturation factor (1 leaves colours as they are).</summary>
    public float Saturation { get; set; } = 1.15f;

    /// <summary>Contrast factor around mid grey.</summary>
    public float Contrast { get; set; } = 1.05f;

    /// <summary>Brightness factor before grading.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Colour the image is multiplied with (white leaves it).</summary>
    public Color Tint { get; set; } = Color.white;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Graphics.Volumes.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.Graphics.Volumes.Remove(this);
}
