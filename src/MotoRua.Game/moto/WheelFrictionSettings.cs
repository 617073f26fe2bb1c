using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Wheel grip: the tyres' friction materials and the grip pairs the physics step writes into them.</summary>
public sealed class WheelFrictionSettings
{
    /// <summary>Surface of the front wheel collider.</summary>
    public PhysicsMaterial fPhysicMaterial = new();

    /// <summary>Surface of the rear wheel collider.</summary>
    public PhysicsMaterial rPhysicMaterial = new();

    /// <summary>Front grip: x static, y dynamic friction; also sets the front lateral-slip factor. Rewritten every step.</summary>
    public Vector2 fFriction;

    /// <summary>The same for the rear wheel.</summary>
    public Vector2 rFriction;
}
