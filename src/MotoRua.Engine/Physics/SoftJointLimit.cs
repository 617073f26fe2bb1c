namespace MotoRua.Engine;

/// <summary>
/// A joint limit: metres for a linear limit (symmetric, ±<see cref="Limit"/>), degrees for an angular one.
/// Bounciness and contact distance are kept for authored data; the solver stops hard at the limit.
/// </summary>
public readonly record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);
