using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The motorbike's crash state. For now it only publishes the rider-off flag, which stays false
/// until impacts can throw the rider off (its setter comes with the ejection and recovery).
/// </summary>
public sealed class MotoStatus : Component
{
    /// <summary>True while the rider is thrown off the motorbike.</summary>
    public bool dislodged { get; private set; }
}
