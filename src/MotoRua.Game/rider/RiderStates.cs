namespace MotoRua.Game;

/// <summary>
/// The names the rider rules drive the rider's animator by: its states, layers and parameters. The rider
/// model's controller is built from the same names.
/// </summary>
public static class RiderStates
{
    // States of the base layer.
    public const string Riding = "Pilotando";
    public const string Falling = "Queda";
    public const string Backwards = "Tras";

    /// <summary>The layer of the wheelie pose, weighted by the wheelie's height.</summary>
    public const int WheelieLayer = 1;

    // Parameters.
    public const string MotoSpeed = "MotoSpeed";
    public const string MotoSteer = "MotoSteer";
    public const string IsOnWheelie = "IsOnWheelie";
    /// <summary>Riding backwards (the bool that leads into <see cref="Backwards"/>).</summary>
    public const string Tras = "Tras";

    /// <summary>The stunt poses' parameters (and state names), in the order of the pose flags.</summary>
    public static readonly IReadOnlyList<string> PoseParameters =
        ["MaoNoChao", "SemMaos", "SuicidaUmPe", "EmPeNoBanco", "BracoCruzado", "PernaCruzada", "DoisPeDireita"];
}
