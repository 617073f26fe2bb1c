using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One light of a junction: its lamps and the collider across its lane that holds traffic on red.</summary>
public sealed class TrafficLight
{
    /// <summary>Across the lane at the stop line; enabled exactly while the light is red.</summary>
    public BoxCollider? collider;

    /// <summary>The green lamp: active exactly while the light is green.</summary>
    public Node? green;

    /// <summary>The red lamp: active exactly while the light is red.</summary>
    public Node? red;

    /// <summary>Shows <paramref name="next"/>; a value that is neither green nor red changes nothing.</summary>
    public void UpdateState(TrafficLightState next)
    {
        if (next is not (TrafficLightState.green or TrafficLightState.red)) return;
        bool isRed = next == TrafficLightState.red;
        green?.SetActive(!isRed);
        red?.SetActive(isRed);
        if (collider != null) collider.Enabled = isRed;
    }
}
