/*
 * Checks that a motorbike owned by another player is left alone by the local simulation. The bike
 * is assembled from a template with a network view marked as not ours, while the game counts as
 * online.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class RemoteCopyTests
{
    [Fact]
    public void A_remote_copy_in_a_room_neither_simulates_nor_reads_input_and_rides_rigid()
    {
        using var game = new GameFixture();
        // This flag is static and outlives the fixture, so the finally block resets it even when
        // an assertion fails; otherwise later tests would start online.
        GameManager.isOnline = true;
        try
        {
            TestGround.Build(game.Scene);
            var bike = game.Scene.Instantiate(new Template("RemoteBike", root =>
            {
                root.AddComponent<NetworkView>().IsMine = false;
                MotoAssembly.Build(root, StreetBike160.Model);
                root.AddComponent<MobileController>();
            }), new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
            var moto = bike.GetComponent<MotoController>()!;
            // Throttle is preset so that a physics step, if one ran, would show in the gear and
            // the speed.
            moto.customAccelerationAxis = 1f;
            moto.rawCustomAccelerationAxis = 2f;
            game.Run(1f);
            Assert.False(bike.GetComponent<MobileController>()!.Enabled);
            Assert.Equal(0, moto.currGear); // no physics step ran
            Assert.Equal(0f, moto.fakeSpeed);
            var suspension = bike.GetComponent<MotoSuspensionManager>()!;
            Assert.False(suspension.enable);
            Assert.Equal(ConfigurableJointMotion.Locked, suspension.fSuspension!.GetComponent<ConfigurableJoint>()!.YMotion);
        }
        finally
        {
            GameManager.isOnline = false;
        }
    }
}
