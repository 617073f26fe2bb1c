namespace MotoRua.Engine;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel light along the node's forward axis (the sun).</summary>
    Directional,
    /// <summary>Light from the node's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone along the node's forward axis (headlights).</summary>
    Spot,
}

/// <summary>Shadow mode of a light; only the sun casts shadows.</summary>
public enum LightShadows
{
    /// <summary>No shadows.</summary>
    None,
    /// <summary>Hard-edged shadows (filtered as the quality level says).</summary>
    Hard,
}

/// <summary>A light source: the sun, a street lamp or a headlight.</summary>
public sealed class Light : Component
{
    /// <summary>What kind of light it is.</summary>
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>Brightness factor.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>Shadow mode (the sun's is honoured; lamps never cast shadows).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Graphics.Lights.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.Graphics.Lights.Remove(this);
}
