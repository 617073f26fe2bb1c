namespace MotoRua.Game;

/// <summary>The stunts the rider is measured on.</summary>
public enum StuntKind
{
    /// <summary>Front wheel up, rear wheel on the road.</summary>
    Wheelie,
    /// <summary>Rear wheel up under braking, front wheel on the road.</summary>
    Stoppie,
    /// <summary>Both wheels off the road.</summary>
    Jump,
}
