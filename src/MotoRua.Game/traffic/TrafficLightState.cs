namespace MotoRua.Game;

/// <summary>What a traffic light shows.</summary>
public enum TrafficLightState
{
    green = 0,
    red = 1,
}
