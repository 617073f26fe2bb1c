/*
 * Drives the chase camera on a real scene, one tick at a time, and reads its public state back.
 * The constructor builds a player that carries the camera and a bare rider with follow, eye and
 * head nodes, links the two and calls SetCamera. A test then sets look input with Hold or a fake
 * mouse, advances time with Frame, and checks yaw, pitch, position or parent. Nothing moves
 * between ticks, so values set just before Frame are what that frame starts from. A second class
 * checks billboards against the main camera.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class PlayerCameraTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly PlayerCamera cam;
    private readonly PlayerReferences rider;
    private readonly Node player;
    private Scene Scene => game.Scene;

    public PlayerCameraTests()
    {
        // The template callback hands the component out through this local. It runs inside
        // Instantiate, so the value is there when cam is assigned on the line after.
        PlayerCamera? built = null;
        player = Scene.Instantiate(new Template("Player", p => built = ChaseCamera.Build(p)), Vector3.Zero, Quaternion.Identity);
        cam = built!;
        var riderNode = Scene.Instantiate(new Template("Rider", r =>
        {
            var refs = r.AddComponent<PlayerReferences>();
            refs.thirdPersonTarget = Scene.CreateNode("Follow", r);
            refs.thirdPersonTarget.LocalPosition = new Vector3(0f, 1f, 0f);
            refs.firstPersonTarget = Scene.CreateNode("Eyes", r);
            refs.firstPersonTarget.LocalPosition = new Vector3(0f, 1.6f, 0.1f);
            refs.headObjects = [Scene.CreateNode("Head", r), Scene.CreateNode("Helmet", r)];
        }), Vector3.Zero, Quaternion.Identity);
        rider = riderNode.GetComponent<PlayerReferences>()!;
        cam.target = rider;
        cam.SetCamera();
    }

    public void Dispose() => game.Dispose();

    private void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Scene.Tick(GameFixture.Frame);
    }

    // No pads: the last look input stays, so a test can hold one.
    private void Hold(float x, float y)
    {
        cam.TouchInput = [];
        cam.inputX = x;
        cam.inputY = y;
    }

    /// <summary>
    /// Worked out afresh on each read, so it follows the rider. The camera's height is added along
    /// world up, not along the target's own axes.
    /// </summary>
    private Vector3 Pivot => rider.thirdPersonTarget!.Position + new Vector3(0f, cam.height, 0f);

    /// <summary>
    /// The limit of 0.1 is itself still dead: 0.1 on both axes does nothing, while 0.11 on one axis
    /// is enough, whatever its sign. Idle time restarts at zero on a frame with input and otherwise
    /// grows by the frame's length.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(-0.1f, -0.1f, false)]
    [InlineData(0.11f, 0f, true)]
    [InlineData(0f, -0.11f, true)]
    public void Look_input_beyond_the_dead_zone_starts_free_look(float x, float y, bool freeLook)
    {
        Hold(x, y);
        Frame();
        Assert.Equal(freeLook, cam.isFreeLook);
        Assert.Equal(freeLook ? 0f : GameFixture.Frame, cam.idleTime, 5);
    }

    [Fact]
    public void Free_look_ends_two_seconds_after_the_last_input()
    {
        Hold(5f, 0f);
        Frame();
        // Held input persists from frame to frame, so it must be zeroed for the idle time to
        // start. With ticks of about 1/60 s, 118 frames come to 1.97 s and the 3 more to 2.02 s,
        // on either side of the limit.
        Hold(0f, 0f);
        Frame(118);
        Assert.True(cam.isFreeLook);
        Frame(3);
        Assert.False(cam.isFreeLook);
    }

    /// <summary>
    /// Negative input raises the pitch value and positive input lowers it. The upper limit depends
    /// on the view, 60 degrees in third person and 30 in first; the lower one is -20 in both.
    /// </summary>
    [Theory]
    [InlineData(false, -30f, 60f)]
    [InlineData(false, 30f, -20f)]
    [InlineData(true, -30f, 30f)]
    [InlineData(true, 30f, -20f)]
    public void Free_look_pitch_stays_within_the_view_limits(bool firstPerson, float inputY, float limit)
    {
        if (firstPerson) cam.ChangeCamera();
        Hold(0f, inputY);
        Frame(10);
        Assert.Equal(limit, cam.currentY, 4);
    }

    [Fact]
    public void First_person_free_look_applies_the_delta_twice_per_frame()
    {
        cam.ChangeCamera();
        // Starting from zero leaves only this frame's change in the result: input -4 adds 4
        // degrees, twice, which makes 8. The node's local X rotation must show the same angle.
        cam.currentY = 0f;
        Hold(0f, -4f);
        Frame();
        Assert.Equal(8f, cam.currentY, 4);
        Assert.Equal(8f, MathEx.ToEuler(cam.Node.LocalRotation).X, 3);
    }

    [Fact]
    public void After_free_look_the_camera_swings_back_the_short_way_and_eases_to_its_resting_pitch()
    {
        // From yaw 0 to the rider's 350 the short way is -10 degrees, not +350. At 1/60 s a frame
        // the first step is -10 × 3 / 60 = -0.5, and the yaw settles at -10 without being wrapped
        // to 350.
        rider.Node.Rotation = MathEx.FromEuler(0f, 350f, 0f);
        cam.currentX = 0f;
        cam.currentY = 30f;
        Frame();
        // 10 degrees the other way, a fraction dt × 3 of it this frame.
        Assert.Equal(-10f * 3f * GameFixture.Frame, cam.currentX, 4);
        Frame(300);
        Assert.Equal(-10f, cam.currentX, 2);
        Assert.Equal(1.4f, cam.currentY, 2);
        var pivot = Pivot;
        Assert.Equal(7f, Vector3.Distance(cam.Node.Position, pivot), 2);
        Assert.True(Vector3.Dot(cam.Node.Forward, Vector3.Normalize(pivot - cam.Node.Position)) > 0.9999f);
    }

    [Fact]
    public void A_wall_between_rider_and_camera_pulls_the_camera_in_front_of_it()
    {
        var wall = Scene.CreateNode("Wall");
        // The resting distance is 7, so without the wall the camera would sit well behind z = -4.
        // The wall reaches 5 to each side and from y = -1 to 5, across the line from the pivot.
        wall.Position = new Vector3(0f, 2f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.2f);
        Frame(2);
        var p = cam.Node.Position;
        // The wall's face is at z = -3.9; the camera keeps 0.2 from the hit, on the line to the pivot.
        Assert.Equal(-3.7f, p.Z, 2);
        Assert.Equal(0f, p.X, 3);
        Assert.True(Vector3.Dot(cam.Node.Forward, Vector3.Normalize(Pivot - p)) > 0.9999f);
    }

    [Fact]
    public void Switching_view_moves_the_camera_hides_the_head_and_sets_the_field_of_view()
    {
        var fov = cam.mainCamera!;
        // Field of view, current target and head visibility are checked straight after the call.
        // The parent is checked only after a tick, in both directions: the eye node in first
        // person, the player node again in third.
        cam.ChangeCamera();
        Assert.Equal(85f, fov.FieldOfView);
        Assert.Same(rider.firstPersonTarget, rider.currentTarget);
        Assert.All(rider.headObjects, h => Assert.False(h!.ActiveSelf));
        Frame();
        Assert.Same(rider.firstPersonTarget, cam.Node.Parent);
        Assert.Equal(Vector3.Zero, cam.Node.LocalPosition);

        cam.ChangeCamera();
        Assert.Equal(60f, fov.FieldOfView);
        Assert.Same(rider.thirdPersonTarget, rider.currentTarget);
        Assert.All(rider.headObjects, h => Assert.True(h!.ActiveSelf));
        Frame();
        Assert.Same(player, cam.Node.Parent);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        cam.target = null;
        cam.Node.Position = new Vector3(3f, 4f, 5f);
        Frame(5);
        Assert.Equal(new Vector3(3f, 4f, 5f), cam.Node.Position);
        // A rider that was removed counts the same.
        cam.target = rider;
        // Destroyed before another tick runs, so no frame with a live target can move the camera
        // off (3, 4, 5) first.
        Scene.Destroy(rider.Node);
        Frame(5);
        Assert.Equal(new Vector3(3f, 4f, 5f), cam.Node.Position);
    }

    [Fact]
    public void Dragging_the_look_pad_with_the_mouse_looks_around()
    {
        var input = new FakeInput();
        Scene.Input.Backend = input;
        input.MoveMouse(new Vector2(600, 300));
        input.MouseDown();
        // This tick registers the press at the starting point. The yaw is sampled after it, so the
        // next frame's 40 units of travel are the whole difference.
        Frame();
        float before = cam.currentX;
        input.MoveMouse(new Vector2(640, 300));
        Frame();
        Assert.True(cam.isFreeLook);
        // 40 canvas units × pad 0.1 × camera 0.7.
        Assert.Equal(2.8f, cam.inputX, 3);
        Assert.Equal(before + 2.8f, cam.currentX, 3);
    }
}

/// <summary>
/// Places the camera above and to the side of a sign, so that a full turn and a turn about the
/// vertical give clearly different directions.
/// </summary>
public sealed class FaceObjectToCameraTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_billboard_turns_to_the_main_camera_and_only_about_the_vertical_when_told(bool lookY)
    {
        var scene = game.Scene;
        // The game's main camera is the menu camera until a ride starts.
        var camera = scene.Graphics.MainCamera!.Node;
        camera.Position = new Vector3(3f, 4f, 3f);
        var sign = scene.CreateNode("NameTag");
        sign.AddComponent<FaceObjectToCamera>().lookY = lookY;
        scene.Tick(GameFixture.Frame);
        var toCamera = Vector3.Normalize(camera.Position - sign.Position);
        if (lookY) toCamera = Vector3.Normalize(toCamera with { Y = 0f });
        Assert.True(Vector3.Dot(sign.Forward, toCamera) > 0.9999f);
        // With the sign at the origin, the full direction has a Y of 4 / √34, about 0.69, while
        // the flattened one has 0. The flag must therefore match whether the forward vector is
        // level.
        Assert.Equal(lookY, MathF.Abs(sign.Forward.Y) < 1e-5f);
    }
}
