namespace MotoRua.Engine;

/// <summary>The reward the service grants once the viewer has watched a rewarded ad.</summary>
/// <param name="Type">The reward's kind as configured at the service.</param>
/// <param name="Amount">The reward's amount as configured at the service.</param>
public sealed record AdReward(string Type, double Amount);
