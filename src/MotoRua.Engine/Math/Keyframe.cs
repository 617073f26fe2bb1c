namespace MotoRua.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and leaving it.</summary>
/// <param name="Time">Input at which the curve passes through <paramref name="Value"/>.</param>
/// <param name="Value">Output at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope (output per input) on the segment ending at this key.</param>
/// <param name="OutTangent">Slope on the segment starting at this key.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
