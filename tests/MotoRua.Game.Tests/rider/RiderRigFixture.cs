using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>
/// The street bike with its rider on the test ground. <see cref="HoldPhysics"/> stops the fixed
/// steps, so a test can set the controller's published state and watch the per-frame rider logic.
/// </summary>
public sealed class RiderRigFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public RiderRigFixture() => Ride = new RideFixture();

    public RideFixture Ride { get; }
    public Scene Scene => Ride.Scene;
    public MotoController Moto => Ride.Moto;
    public MobileController Input => Ride.Input;
    public MotoReferences Refs => Moto.GetComponent<MotoReferences>()!;
    public Node Rider => Refs.player!;
    public MotoAnimation Animation => Rider.GetComponent<MotoAnimation>()!;
    public Animator Animator => Rider.GetComponent<Animator>()!;

    /// <summary>No more physics steps: the controller's speed, lean and wheelie values stay as set.</summary>
    public void HoldPhysics() => Scene.Time.FixedDeltaTime = 1e6f;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Scene.Tick(Frame);
    }

    public void Dispose() => Ride.Dispose();
}
