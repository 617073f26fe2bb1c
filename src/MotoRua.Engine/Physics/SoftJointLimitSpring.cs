namespace MotoRua.Engine;

/// <summary>Makes a linear limit soft: beyond the limit a spring (N/m) and damper (N·s/m) push back instead of a hard stop.</summary>
public readonly record struct SoftJointLimitSpring(float Spring, float Damper);
