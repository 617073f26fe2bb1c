namespace MotoRua.Game;

/// <summary>Wheelie tuning and wheelie state.</summary>
public sealed class WheelieConfig
{
    /// <summary>Front lift, 0 at 15 degrees nose-up or less to 1 at 65; keeps its last value after a wheelie.</summary>
    public float WheelieHeight;

    /// <summary>Steer axis above 0.2: picks the sign of <see cref="targetAng2"/>.</summary>
    public bool InvertAng2;

    /// <summary>Target handlebar twist during a wheelie, -1.2 to 1.2.</summary>
    public float targetAng2;

    /// <summary>Pitch while on a wheelie (negative nose up), 0 otherwise.</summary>
    public float wheelieInclination;

    /// <summary>Handlebar twist applied during a wheelie, eased towards <see cref="targetAng2"/>.</summary>
    public float ang2;

    /// <summary>Front wheel off the ground, rear wheel on it (per-frame probes).</summary>
    public bool isOnWheelie;

    /// <summary>Front wheel high (no ground within 1.9 m below it) and rear wheel on the ground.</summary>
    public bool atBalancePoint;

    /// <summary>During a wheelie the handlebar follows the wheelie twist; false: the steer axis, reversed.</summary>
    public bool WheelieHandle = true;

    /// <summary>During a wheelie with <see cref="WheelieHandle"/> the twist follows the wheelie pitch.</summary>
    public bool LockedHandle;

    /// <summary>Rear lift enabled: hard braking lifts the rear wheel.</summary>
    public bool RL;

    /// <summary>Power of the nose-down lift while braking with <see cref="RL"/> (authored per motorbike).</summary>
    public float rearLiftPower = 45f;

    /// <summary>
    /// Nose-down pitch, degrees, the rear lift raises the motorbike to and no further: below the point
    /// where the weight would carry it over the front wheel, so a held brake holds the stoppie.
    /// </summary>
    public float rearLiftPitchLimit = 35f;

    /// <summary>No ground within 1 m below the rear physics wheel: the rear wheel is lifted.</summary>
    public bool raycastRL;
}
