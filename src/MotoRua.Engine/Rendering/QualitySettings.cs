namespace MotoRua.Engine;

/// <summary>What one graphics quality level asks of the renderer.</summary>
/// <param name="Name">Name shown in the settings.</param>
/// <param name="ShadowResolution">Side of the sun's shadow map in texels.</param>
/// <param name="ShadowFilterRadius">Shadow edge filtering: 0 one sample, 1 a 3×3 kernel, 2 a 5×5 kernel.</param>
/// <param name="ShadowDistance">How far from the camera shadows reach, metres; 0: the level draws no sun shadows.</param>
/// <param name="Msaa">Multisample count of the window (0 or 4); read when the window opens.</param>
/// <param name="DrawDistance">Objects farther than this from the camera are not drawn, metres.</param>
/// <param name="PostProcessing">Whether a post-processing volume takes effect.</param>
/// <param name="EffectsDensity">Factor on particle emission rates.</param>
/// <param name="MaxLights">Most point and spot lights lighting a frame (the nearest win).</param>
public sealed record QualityLevel(string Name, int ShadowResolution, int ShadowFilterRadius, float ShadowDistance,
    int Msaa, float DrawDistance, bool PostProcessing, float EffectsDensity, int MaxLights)
{
    /// <summary>Whether the sun casts shadows at this level (when the light asks for them).</summary>
    public bool Shadows => ShadowDistance > 0f;
}

/// <summary>The graphics quality levels 0 (low) to 2 (high) and the one in use.</summary>
public sealed class QualitySettings
{
    /// <summary>The three levels.</summary>
    public static IReadOnlyList<QualityLevel> Levels { get; } = new[]
    {
        // Low: no sun shadows (they reached only 40 m, out of sight from the menu's views, at a good part of a frame's cost).
        new QualityLevel("Baixa", 1024, 0, 0f, 0, 160f, false, 0.4f, 2),
        new QualityLevel("Média", 2048, 1, 60f, 0, 260f, true, 0.7f, 4),
        new QualityLevel("Alta", 2048, 2, 80f, 4, 400f, true, 1f, 8),
    };

    private int level = 1;

    /// <summary>The level in use; values outside 0..2 are clamped.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, Levels.Count - 1);
    }

    /// <summary>Settings of the level in use.</summary>
    public QualityLevel Current => Levels[level];

    /// <summary>Sets the level (clamped), the call the settings screen makes.</summary>
    public void SetQualityLevel(int index) => Level = index;
}
