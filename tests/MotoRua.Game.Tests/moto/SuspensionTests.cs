/*
 * Checks the suspension manager in two settings. On bare nodes it only has to scale the visible
 * spring or do nothing; on the street bike it has to set up the joints from the model's values, or
 * lock them when it is switched off.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class SuspensionTests
{
    /// <summary>
    /// Both ends of the range are excluded. 340 degrees is the arm turned 20 degrees the other way,
    /// which must not stretch the spring.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]     // squeezed by half a unit
    [InlineData(0f, 1.5f)]    // outside (0, 20): left as it was
    [InlineData(20f, 1.5f)]
    [InlineData(340f, 1.5f)]
    public void The_rear_spring_shortens_with_the_swing_arm_angle(float swingArmDegrees, float springY)
    {
        using var game = new GameFixture();
        var root = game.Scene.CreateNode("Bike");
        var arm = game.Scene.CreateNode("SwingArm", root);
        var spring = game.Scene.CreateNode("Spring", root);
        // The starting scale of 1.5 differs from the squeezed result, so an untouched spring can
        // be told from a changed one.
        spring.LocalScale = new Vector3(1f, 1.5f, 1f);
        var suspension = root.AddComponent<MotoSuspensionManager>();
        suspension.rSuspension = arm;
        suspension.spring = spring;
        arm.LocalRotation = MathEx.FromEuler(swingArmDegrees, 0f, 0f);
        game.Run(0.1f);
        Assert.Equal(springY, spring.LocalScale.Y, 4);
    }

    [Fact]
    public void Without_suspension_nodes_nothing_is_configured_and_nothing_follows()
    {
        using var game = new GameFixture();
        var suspension = game.Scene.CreateNode("Bike").AddComponent<MotoSuspensionManager>();
        game.Run(0.5f);
        Assert.True(suspension.enable);
        // A drive that was never configured keeps a spring of 0.
        Assert.Equal(0f, suspension.fDrive.PositionSpring);
    }

    [Fact]
    public void The_street_bike_rides_on_its_springs_and_a_rigid_one_when_switched_off()
    {
        using (var ride = new RideFixture())
        {
            var suspension = ride.Moto.GetComponent<MotoSuspensionManager>()!;
            ride.Run(0.5f);
            Assert.Equal(StreetBike160.Model.FrontSpring, suspension.fDrive.PositionSpring);
            // An infinite maximum means that the spring force is not capped.
            Assert.Equal(float.PositiveInfinity, suspension.rDrive.MaximumForce);
            Assert.Equal(ConfigurableJointMotion.Limited, suspension.fSuspension!.GetComponent<ConfigurableJoint>()!.YMotion);
        }
        // The switch has to be off before the first step, since the joints are set up once the
        // scene runs.
        using (var rigid = new RideFixture(tune: m => m.GetComponent<MotoSuspensionManager>()!.enable = false))
        {
            var suspension = rigid.Moto.GetComponent<MotoSuspensionManager>()!;
            rigid.Run(0.5f);
            // Switched off, the joints are locked, not left free: the front cannot slide and the
            // rear arm cannot swing.
            Assert.Equal(ConfigurableJointMotion.Locked, suspension.fSuspension!.GetComponent<ConfigurableJoint>()!.YMotion);
            Assert.Equal(ConfigurableJointMotion.Locked, suspension.rSuspension!.GetComponent<ConfigurableJoint>()!.AngularXMotion);
        }
    }
}
