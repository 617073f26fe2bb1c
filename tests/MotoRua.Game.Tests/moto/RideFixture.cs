using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The booted game with the street bike on the test ground, stepped at the fixed step.</summary>
public sealed class RideFixture : IDisposable
{
    public const float Step = 0.01f;

    private readonly GameFixture game;

    public RideFixture(Vector3? at = null, MotoModel? model = null, Action<MotoController>? tune = null, int control = 0)
    {
        game = new GameFixture();
        game.Host.GameManager.ChangeControl(control);
        Ride = TestRide.Spawn(game.Scene, model ?? StreetBike160.Model, at ?? TestRide.RunwayStart);
        tune?.Invoke(Ride.Moto);
    }

    public Scene Scene => game.Scene;
    public TestRide Ride { get; }
    public MotoController Moto => Ride.Moto;
    public MobileController Input => Ride.Input;
    public RigidBody Chassis => Moto.Node.GetComponent<RigidBody>()!;
    public float Speed => Chassis.Velocity.Length();

    /// <summary>Wrapped pitch of the chassis, negative nose up.</summary>
    public float Pitch => MathEx.Wrap180(Moto.Node.EulerAngles.X);

    /// <summary>Runs frames of one fixed step each for <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => game.Host.Run(seconds, Step);

    /// <summary>Runs one step at a time until <paramref name="done"/> holds or <paramref name="limit"/> seconds pass; the time taken.</summary>
    public float RunUntil(Func<bool> done, float limit)
    {
        float t = 0f;
        while (!done() && t < limit)
        {
            game.Host.Tick(Step);
            t += Step;
        }
        return t;
    }

    public static void Hold(MobileButtonHandler? button, bool held = true)
    {
        if (button == null) return;
        if (held) button.OnPointerDown();
        else button.OnPointerUp();
    }

    public void Dispose() => game.Dispose();
}
