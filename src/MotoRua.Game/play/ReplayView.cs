namespace MotoRua.Game;

/// <summary>Where a replay is watched from.</summary>
public enum ReplayView
{
    /// <summary>Behind the motorbike, swinging round after it.</summary>
    Chase,
    /// <summary>Circling the motorbike.</summary>
    Orbit,
    /// <summary>Standing beside the road ahead, the motorbike riding past.</summary>
    Trackside,
}
