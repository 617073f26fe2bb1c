using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Engine tuning and the gear the drive uses.</summary>
public sealed class EngineSettings
{
    /// <summary>Number of gears n; each gear covers a band n metres per second wide.</summary>
    public int numOfGears = 5;

    /// <summary>Magnitude of the drive torque on the rear wheel.</summary>
    public float torque;

    /// <summary>Engine push by gear ratio in [0, 1]; also evaluated at the (negative) brake axis for the brake force.</summary>
    public AnimationCurve accelerationCurve = new();

    /// <summary>Drive stops at and above this display speed (metres per second × 3.7).</summary>
    public float topSpeed;

    /// <summary>The reverse push acts only below this speed, in metres per second.</summary>
    public float reversingSpeed;

    /// <summary>Gear the drive uses: 0 cuts the drive while a gear change runs.</summary>
    public int currentGear = 1;

    /// <summary>Position of the speed inside the current gear band, 0 to 1.</summary>
    public float gearRatio;
}
