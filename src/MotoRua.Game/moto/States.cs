namespace MotoRua.Game;

/// <summary>The motorbike's flags; all false unless a model authors them otherwise.</summary>
public sealed class States
{
    /// <summary>Engine off: the on-screen throttle and wheelie give nothing.</summary>
    public bool powerOff;

    /// <summary>Viewing mode: the physics step holds the motorbike still and upright.</summary>
    public bool isViewing;

    /// <summary>Set and cleared by the fuel tank; removes throttle and wheelie input.</summary>
    public bool outOfFuel;

    /// <summary>Burnout grip: no rear grip, strong front grip, wheel locks left alone.</summary>
    public bool burnout;

    /// <summary>Part of the motorbike scrapes the ground during a wheelie.</summary>
    public bool isScraping;
}
