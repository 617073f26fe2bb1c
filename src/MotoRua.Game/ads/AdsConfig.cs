using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Rewarded-ad configuration the host passes in: the ad placement and, on the desktop, the house ads' settings.</summary>
public sealed record AdsConfig
{
    /// <summary>The placement used when the host names none.</summary>
    public const string DefaultAdUnitId = "motorua-rewarded";

    /// <summary>Identifies the rewarded ad placement at the advertising service.</summary>
    public string AdUnitId { get; init; } = DefaultAdUnitId;

    /// <summary>Load delay, fill rate, length and seed of the desktop's house ads.</summary>
    public HouseAdSettings House { get; init; } = new();
}
