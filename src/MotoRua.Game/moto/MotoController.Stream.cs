/*
 * Carries the ride's visible state both ways in one method: the writing side sends its fields, and
 * a receiving copy overwrites its own, which its early-returning Update and FixedUpdate would
 * otherwise leave stale.
 */
namespace MotoRua.Game;

public sealed partial class MotoController : INetSerialized
{
    /// <summary>Streams what a remote copy shows of the ride: displayed speed, lean, wheelie and the engine's flags.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(fakeSpeed);
            stream.Write(LateralZ);
            stream.Write(wheelieConfig.WheelieHeight);
            stream.WriteFlag(wheelieConfig.isOnWheelie);
            stream.WriteFlag(states.powerOff);
            stream.WriteFlag(states.outOfFuel);
            stream.WriteFlag(wheelieConfig.LockedHandle);
            return;
        }
        // Reads must keep the order and types of the writes above; swapping the first two would
        // show lean as speed.
        fakeSpeed = stream.ReadFloat();
        LateralZ = stream.ReadFloat();
        wheelieConfig.WheelieHeight = stream.ReadFloat();
        wheelieConfig.isOnWheelie = stream.ReadFlag();
        states.powerOff = stream.ReadFlag();
        states.outOfFuel = stream.ReadFlag();
        wheelieConfig.LockedHandle = stream.ReadFlag();
    }
}
