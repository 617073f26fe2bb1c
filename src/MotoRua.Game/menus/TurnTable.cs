using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Turns its node slowly about the vertical axis: the garage's display stand.</summary>
public sealed class TurnTable : Component
{
    /// <summary>Degrees per second.</summary>
    public float degreesPerSecond = 12f;

    protected override void Update() =>
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * MathEx.FromEuler(0f, degreesPerSecond * Scene.Time.DeltaTime, 0f));
}
