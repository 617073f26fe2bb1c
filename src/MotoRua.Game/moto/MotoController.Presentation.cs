namespace MotoRua.Game;

public sealed partial class MotoController
{
    /// <summary>The motorbike's lamps; the dashboard reads its switches through here.</summary>
    public MotoLights? motoLights;

    /// <summary>The fuel tank; the HUD's gauge and refuel control go through here.</summary>
    public MotoFuel? motoFuel;
}
