namespace MotoRua.Game;

/// <summary>The motorbike's lamps as a replay step shows them.</summary>
[Flags]
public enum ReplayLights : byte
{
    None = 0,
    Head = 1,
    Brake = 2,
    /// <summary>The indicators are switched on.</summary>
    Indicators = 4,
    /// <summary>The indicators are in the lit half of their blink.</summary>
    IndicatorLit = 8,
}
