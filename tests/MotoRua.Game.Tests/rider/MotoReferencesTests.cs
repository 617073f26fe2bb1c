/*
 * Checks how MotoReferences turns the controller's state into hand and foot targets, scraping
 * sparks and sounds, the wheelie floor point and the first-person viewpoint. The shared rig runs
 * one frame and then has its physics held, after which tests write speed, lean and pitch straight
 * into the controller, run frames and read the resulting nodes. The wheelie test needs real
 * motion, so it builds a separate RideFixture. Remote behaviour depends on the static
 * GameManager.isOnline, which has to be put back afterwards.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoReferencesTests : IDisposable
{
    private readonly RiderRigFixture rig = new();
    private MotoReferences Refs => rig.Refs;
    private MotoController Moto => rig.Moto;

    public MotoReferencesTests()
    {
        rig.Frames();
        rig.HoldPhysics();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Any name other than the three listed yields the brake, so a new InlineData name needs its
    /// own arm here.
    /// </summary>
    private MobileButtonHandler Button(string name) => name switch
    {
        "throttle" => rig.Input.Accelerate!,
        "wheelie" => rig.Input.wheelie!,
        "limiter" => rig.Input.revLimiter!,
        _ => rig.Input.brake!,
    };

    [Theory]
    [InlineData("throttle")]
    [InlineData("wheelie")]
    [InlineData("limiter")]
    public void Opening_the_throttle_lowers_and_twists_the_right_hand_target(string button)
    {
        var hand = Refs.motoIks.rightHand!;
        var restPos = hand.LocalPosition;
        var restRot = hand.LocalRotation;
        var e = MathEx.ToEuler(restRot);
        // Fully open, the hand target sits 28 degrees lower in X and 4 degrees higher in Y and Z
        // than at rest.
        var open = MathEx.FromEuler(e.X - 28f, e.Y + 4f, e.Z + 4f);

        RideFixture.Hold(Button(button));
        rig.Frames();
        // Each frame covers the fraction f of the remaining way, so the first frame drops the hand
        // by 0.042 * f. After 120 frames the rest is smaller than the tolerances below.
        float f = 9f * RiderRigFixture.Frame;
        Assert.Equal(restPos.Y - 0.042f * f, hand.LocalPosition.Y, 5);
        rig.Frames(120);
        Assert.Equal(restPos.Y - 0.042f, hand.LocalPosition.Y, 4);
        Assert.True(MathEx.Angle(hand.LocalRotation, open) < 0.2f);

        RideFixture.Hold(Button(button), false);
        rig.Frames(120);
        // Compared with the pose taken before the first press, so any drift left behind by a press
        // and release would show.
        Assert.True(Vector3.Distance(restPos, hand.LocalPosition) < 1e-4f);
        Assert.True(MathEx.Angle(hand.LocalRotation, restRot) < 0.2f);
    }

    [Fact]
    public void Braking_tilts_the_right_foot_target_without_moving_it()
    {
        var foot = Refs.motoIks.rightFoot!;
        var restPos = foot.LocalPosition;
        var e = MathEx.ToEuler(foot.LocalRotation);
        RideFixture.Hold(rig.Input.brake);
        rig.Frames(120);
        // Exact equality is intended: braking may write only the foot's rotation, 10 degrees more
        // in X, and never its position.
        Assert.Equal(restPos, foot.LocalPosition);
        Assert.True(MathEx.Angle(foot.LocalRotation, MathEx.FromEuler(e.X + 10f, e.Y, e.Z)) < 0.2f);
    }

    /// <summary>
    /// Rows at exactly 70 and at exactly 24 degrees either way expect no sparks, so both limits are
    /// exclusive; 71 with 25 is just past both.
    /// </summary>
    [Theory]
    // speed, lean (AngleZ, positive left), airborne, sparks switch on, left, right
    [InlineData(71f, 25f, false, true, true, false)]
    [InlineData(71f, -25f, false, true, false, true)]
    [InlineData(70f, 40f, false, true, false, false)]
    [InlineData(100f, 24f, false, true, false, false)]
    [InlineData(100f, -24f, false, true, false, false)]
    [InlineData(100f, 30f, true, true, false, false)]
    [InlineData(100f, 30f, false, false, false, false)]
    public void Side_sparks_need_speed_above_70_and_lean_beyond_24_degrees(
        float speed, float angleZ, bool airborne, bool scrapingOn, bool left, bool right)
    {
        var p = Refs.motoParticles;
        p.ScrapingOn = scrapingOn;
        Moto.fakeSpeed = speed;
        Moto.AngleZ = angleZ;
        Moto.isAirborne = airborne;
        rig.Frames();
        Assert.Equal((left, right), (p.isLeftScraping, p.isRightScraping));
        Assert.Equal((left, right), (p.leftScraping!.ActiveSelf, p.rightScraping!.ActiveSelf));
        // One sound serves both sides, so it must play when either side scrapes.
        Assert.Equal(left || right, p.scrapingSound!.IsPlaying);
        Assert.True(p.leftScraping.GetComponent<ParticleEffect>() != null);

        // Dropping the speed alone has to clear effects and sound within one frame, although the
        // lean is still past the limit.
        Moto.fakeSpeed = 0f;
        rig.Frames();
        Assert.False(p.leftScraping.ActiveSelf || p.rightScraping.ActiveSelf || p.scrapingSound.IsPlaying);
    }

    /// <summary>
    /// Pitch grows more negative as the front rises: -66 gives sparks and -65 does not. The -80 row
    /// shows that a steep pitch is not enough without the scraping flag.
    /// </summary>
    [Theory]
    // pitch, scraping flag, sparks switch, sparks on
    [InlineData(-66f, true, true, true)]
    [InlineData(-66f, true, false, true)]
    [InlineData(-65f, true, true, false)]
    [InlineData(-80f, false, true, false)]
    public void Wheelie_sparks_need_a_steep_pitch_and_a_scraping_part_and_ignore_the_switch(
        float pitch, bool scraping, bool scrapingOn, bool on)
    {
        var p = Refs.motoParticles;
        p.ScrapingOn = scrapingOn;
        Moto.wheelieConfig.wheelieInclination = pitch;
        Moto.states.isScraping = scraping;
        rig.Frames();
        Assert.Equal(on, p.isWheelieScraping);
        Assert.Equal(on, p.wheelieScraping!.ActiveSelf);
        Assert.Equal(on, p.wheelieScrapingSound!.IsPlaying);
    }

    [Fact]
    public void On_a_real_wheelie_the_floor_point_follows_the_pitch_and_the_rider_leans_in_the_wheelie_layer()
    {
        using var ride = new RideFixture();
        RideFixture.Hold(ride.Input.Accelerate);
        // Speed has to be built up before the wheelie button is held; the second wait then ends
        // once the pitch passes -20.
        ride.RunUntil(() => ride.Moto.fakeSpeed >= 30f, 15f);
        RideFixture.Hold(ride.Input.wheelie);
        var w = ride.Moto.wheelieConfig;
        ride.RunUntil(() => w.isOnWheelie && w.wheelieInclination < -20f, 4f);
        Assert.True(w.isOnWheelie, "the front never came up");
        // One more step lets the floor point and the layer weight be computed from a pitch that is
        // already past the limit.
        ride.Run(RideFixture.Step);
        // The floor point slides between two poses: t is 0 at a pitch of -85 and 1 from -65
        // upwards. At -75, t is 0.5 and the point is (-0.23, 1.1575, -1.345). Near -20 the clamp
        // holds t at 1, giving (-0.23, 1.0, -1.49).
        float t = Math.Clamp((w.wheelieInclination + 85f) / 20f, 0f, 1f);
        var floor = ride.Moto.GetComponent<MotoReferences>()!.motoTrickIks.floorColision!;
        Assert.True(Vector3.Distance(new Vector3(-0.23f, 1.315f - 0.315f * t, -1.2f - 0.29f * t), floor.LocalPosition) < 1e-5f);
        var rider = ride.Moto.GetComponent<MotoReferences>()!.player!;
        Assert.Equal(w.WheelieHeight, rider.GetComponent<Animator>()!.GetLayerWeight(RiderStates.WheelieLayer), 4);
    }

    [Fact]
    public void Missing_optional_effects_and_sounds_make_their_steps_do_nothing()
    {
        var p = Refs.motoParticles;
        p.scrapingSound = null;
        p.wheelieScrapingSound = null;
        p.wheelieScraping = null;
        Refs.motoTrickIks.floorColision = null;
        Moto.fakeSpeed = 100f;
        Moto.AngleZ = 40f;
        Moto.wheelieConfig.wheelieInclination = -80f;
        Moto.states.isScraping = true;
        rig.Frames(3);
        // Speed, lean, pitch and the scraping flag all qualify. The side flag is still raised
        // without its sound, whereas the wheelie flag stays down when its effect node is missing.
        Assert.True(p.isLeftScraping);
        Assert.False(p.isWheelieScraping);
    }

    [Fact]
    public void With_the_controller_switched_off_the_targets_and_sparks_freeze()
    {
        var hand = Refs.motoIks.rightHand!;
        var before = hand.LocalPosition;
        // Disabled before the inputs change, so the hand must stay at exactly its old position and
        // the qualifying speed and lean must raise no flag.
        Moto.Enabled = false;
        RideFixture.Hold(rig.Input.Accelerate);
        Moto.fakeSpeed = 100f;
        Moto.AngleZ = 40f;
        rig.Frames(10);
        Assert.Equal(before, hand.LocalPosition);
        Assert.False(Refs.motoParticles.isLeftScraping);
    }

    [Fact]
    public void In_first_person_the_viewpoint_follows_the_head_without_rolling()
    {
        var player = rig.Scene.CreateNode("Player");
        var cam = ChaseCamera.Build(player);
        cam.target = rig.Rider.GetComponent<PlayerReferences>();
        // One switch from the freshly built camera is expected to land in first person, which the
        // parent check at the end confirms.
        cam.ChangeCamera();
        Refs.mainCamera = cam;
        var point = Refs.firstPersonSettings.firstPersonPoint!;
        var head = Refs.firstPersonSettings.targetFirstPerson!;
        Assert.Same(rig.Rider.GetComponent<PlayerReferences>()!.headHip, head);
        // Roll the head: the viewpoint takes its heading and pitch only.
        head.Rotation = MathEx.FromEuler(10f, 20f, 30f);
        // The offset is turned by the head's full rotation, roll included; only the viewpoint's
        // own rotation drops the roll.
        var goal = head.Position + Vector3.Transform(Refs.firstPersonSettings.positionOffset, head.Rotation);
        var start = point.Position;
        rig.Frames();
        // The viewpoint covers 5 * frame time of the way to the head in one frame. The goal is
        // read before that frame, so the 0.02 m tolerance leaves room for the head moving during
        // it.
        float k = 5f * RiderRigFixture.Frame;
        Assert.True(Vector3.Distance(Vector3.Lerp(start, goal, k), point.Position) < 0.02f);
        Assert.Equal(0f, MathEx.Wrap180(point.EulerAngles.Z), 3);
        Assert.Same(point, cam.Node.Parent);
    }

    [Fact]
    public void Thrown_off_with_the_controller_still_running_the_viewpoint_snaps_to_the_head_and_the_sparks_stop()
    {
        var cam = ChaseCamera.Build(rig.Scene.CreateNode("Player"));
        cam.target = rig.Rider.GetComponent<PlayerReferences>();
        cam.ChangeCamera();
        Refs.mainCamera = cam;
        // Without wreck colliders the controller keeps running during the crash.
        Moto.motoStatus!.inactiveColliders = null;
        Moto.fakeSpeed = 100f;
        Moto.AngleZ = 40f;
        // The sparks are lit first, so the final check proves they were switched off rather than
        // never started.
        rig.Frames();
        Assert.True(Refs.motoParticles.leftScraping!.ActiveSelf);
        Moto.motoStatus.OnImpact(50f);
        // Held still after the frame's logic, the head shows where the viewpoint was put.
        rig.Animator.Enabled = false;
        rig.Frames();
        var fp = Refs.firstPersonSettings;
        var head = fp.targetFirstPerson!;
        // The tolerance is far tighter than in the riding case because a thrown rider's viewpoint
        // is placed on the goal at once, with no smoothing.
        var goal = head.Position + Vector3.Transform(fp.positionOffset, head.Rotation);
        Assert.True(Vector3.Distance(goal, fp.firstPersonPoint!.Position) < 1e-4f);
        Assert.False(Refs.motoParticles.leftScraping.ActiveSelf || Refs.motoParticles.scrapingSound!.IsPlaying);
    }

    [Fact]
    public void A_remote_copy_shows_received_sparks_and_ignores_the_buttons()
    {
        GameManager.isOnline = true;
        // The online flag is static, so it must be reset even when an assertion throws, or later
        // tests would run as online.
        try
        {
            Moto.Node.AddComponent<NetworkView>().IsMine = false;
            // The view is added after the rig has already run, so the reference is handed over by
            // hand.
            Refs.PV = Moto.GetComponent<NetworkView>();
            var hand = Refs.motoIks.rightHand!;
            var before = hand.LocalPosition;
            var p = Refs.motoParticles;
            // Written as if received. No speed, lean or pitch is set to justify them, so
            // evaluating the local conditions would clear them and fail the test.
            p.isRightScraping = true;
            p.isWheelieScraping = true;
            RideFixture.Hold(rig.Input.Accelerate);
            rig.Frames(5);
            Assert.Equal(before, hand.LocalPosition);
            Assert.True(p.rightScraping!.ActiveSelf && p.wheelieScraping!.ActiveSelf);
            Assert.True(p.scrapingSound!.IsPlaying && p.wheelieScrapingSound!.IsPlaying);
            p.isRightScraping = p.isWheelieScraping = false;
            rig.Frames();
            Assert.False(p.rightScraping.ActiveSelf || p.scrapingSound.IsPlaying || p.wheelieScrapingSound.IsPlaying);
        }
        finally { GameManager.isOnline = false; }
    }
}
