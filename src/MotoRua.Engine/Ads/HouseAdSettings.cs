namespace MotoRua.Engine;

/// <summary>Configuration of the desktop's house ads; the defaults suit normal play.</summary>
public sealed record HouseAdSettings
{
    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public float LoadDelay { get; init; } = 1.5f;

    /// <summary>Share of loads that deliver an ad, 0 to 1; the rest fail with no fill.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds the viewer must watch before the reward is granted.</summary>
    public float AdLength { get; init; } = 5f;

    /// <summary>Seed of the random source that decides the fill, so a run can be replayed.</summary>
    public int Seed { get; init; }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> for a value no provider can work with.</summary>
    public void Validate()
    {
        if (!float.IsFinite(LoadDelay) || LoadDelay < 0f)
            throw new ArgumentOutOfRangeException(nameof(LoadDelay), LoadDelay, "the load delay must be a finite number of seconds, 0 or more");
        if (!(FillRate >= 0f && FillRate <= 1f))
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "the fill rate must lie between 0 and 1");
        if (!float.IsFinite(AdLength) || AdLength < 0f)
            throw new ArgumentOutOfRangeException(nameof(AdLength), AdLength, "the ad length must be a finite number of seconds, 0 or more");
    }
}
