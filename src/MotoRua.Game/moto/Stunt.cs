namespace MotoRua.Game;

/// <summary>One finished stunt: how far the motorbike went along the road and for how long.</summary>
public readonly record struct Stunt(StuntKind Kind, float Metres, float Seconds);
