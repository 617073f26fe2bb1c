/*
 * Boots the game, spawns a test ride and lets a ShotDirector component act out the named shot
 * while the window runs for a set number of frames. The director's Setup chooses the camera and
 * the length, Update presses the controls by frame number, and LateUpdate places the side camera.
 * Pose shots need no controls, since Setup freezes the bike in place. The exit code is 0 only when
 * the picture was written.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

// Renders the rider on the street bike in one situation and writes the last frame to a PNG:
//   RiderShots <riding|leaning|wheelie|thrown|firstperson|pose0..pose6> <file.png>
// Run it under a display (xvfb-run on a server).
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: RiderShots <riding|leaning|wheelie|thrown|firstperson|pose0..pose6> <file.png>");
    return 2;
}
string shot = args[0];
if (!Display.CanOpen(out string why))
{
    Console.Error.WriteLine($"RiderShots cannot open a window: {why}.");
    return 2;
}
// A new temporary preference folder and a fixed seed keep saved settings and chance from changing
// the picture.
using var host = GameHost.Boot(new GameHostOptions { Seed = 0, PrefsFolder = Directory.CreateTempSubdirectory("ridershots-").FullName });
var scene = host.Scene;
var ride = TestRide.Spawn(scene, StreetBike160.Model, TestRide.RunwayStart);
ride.AddView();
// The director brings its own cameras, so the one tagged as main is switched off first.
scene.FindWithTag(Camera.MainCameraTag)?.SetActive(false);
var director = scene.CreateNode("Director").AddComponent<ShotDirector>();
// Must come before the run, because Setup replaces the default Frames that the window options
// read.
director.Setup(ride, shot);
var run = GameWindow.Run(scene, new WindowOptions { Frames = director.Frames, Screenshot = args[1] });
return run.ScreenshotWritten ? 0 : 1;

/// <summary>Drives the bike and places the camera for one shot, frame by frame.</summary>
internal sealed class ShotDirector : Component
{
    private TestRide ride = null!;
    private string shot = "";
    private PlayerCamera chase = null!;
    private Node side = null!;
    private int frame;

    public int Frames { get; private set; } = 240;

    public void Setup(TestRide testRide, string name)
    {
        ride = testRide;
        shot = name;
        var refs = ride.Moto.GetComponent<MotoReferences>()!;
        chase = ChaseCamera.Build(Scene.CreateNode("Player"));
        chase.target = refs.player!.GetComponent<PlayerReferences>();
        chase.SetCamera();
        side = Scene.CreateNode("SideCamera");
        side.AddComponent<Camera>().FieldOfView = 45f;
        // Just one of the two cameras stays active: the side one for wheelie, thrown and pose
        // shots, the chase one for the rest.
        bool sideView = shot is "wheelie" or "thrown" || shot.StartsWith("pose");
        (sideView ? chase.Node : side).SetActive(false);
        // Each length must outlast the shot's cue in Update: thrown starts at frame 170 and ends
        // at 215, which leaves 45 frames of flight. Poses get 90.
        Frames = shot switch { "riding" => 200, "leaning" => 300, "wheelie" => 330, "thrown" => 215, "firstperson" => 200, _ => 90 };
        // "pose3" gives 3; anything but a number after "pose" makes int.Parse throw.
        if (shot.StartsWith("pose")) HoldPose(int.Parse(shot[4..]));
    }

    // The stunt poses are held on a standing wheelie so each can be looked at.
    private void HoldPose(int pose)
    {
        var moto = ride.Moto;
        // Kinematic, so gravity and contacts can't pull the bike out of the raised position set
        // below.
        moto.Node.GetComponent<RigidBody>()!.IsKinematic = true;
        moto.Enabled = false;
        moto.fakeSpeed = 40f;
        moto.wheelieConfig.isOnWheelie = true;
        moto.wheelieConfig.WheelieHeight = 0.9f;
        var axle = moto.motoGeometry.rPhysicsWheel.Position;
        var turn = MathEx.FromEuler(pose == 0 ? -60f : -35f, 0f, 0f);
        // Turns the bike about the rear wheel's centre, not its own origin, so that wheel stays
        // put. At -35 degrees, a node 0.5 ahead of the axle ends about 0.41 ahead and 0.29 higher.
        moto.Node.SetPositionAndRotation(axle + Vector3.Transform(moto.Node.Position - axle, turn), turn);
        moto.Node.GetComponent<MotoReferences>()!.player!.GetComponent<MotoAnimation>()!.EnableTrick(pose);
    }

    protected override void Update()
    {
        // Counted before the switch, so the first Update is frame 1.
        frame++;
        var input = ride.Input;
        switch (shot)
        {
            case "riding" or "firstperson" or "thrown":
                Hold(input.Accelerate, true);
                // As if it hit something at speed.
                if (shot == "thrown" && frame == 170) ride.Moto.motoStatus!.dislodged = true;
                if (shot == "firstperson" && frame == 2) chase.ChangeCamera();
                break;
            case "leaning":
                Hold(input.Accelerate, true);
                // The bike gathers speed for 180 frames before the turn is pressed.
                Hold(input.right, frame > 180);
                break;
            case "wheelie":
                Hold(input.Accelerate, true);
                Hold(input.wheelie, frame > 150);
                break;
        }
    }

    protected override void LateUpdate()
    {
        var bike = ride.Moto.Node;
        // A thrown rider is watched from beside the bike's line, where the rider is.
        var focus = shot == "thrown" ? bike.GetComponent<MotoReferences>()!.player! : bike;
        // Offsets are in the bike's heading: negative x is its left, positive z its front. Pose3
        // and the other shots use the last entry.
        var offset = shot switch
        {
            "pose0" => new Vector3(-3.2f, 1.2f, -1.5f),
            "pose1" or "pose4" => new Vector3(-2.2f, 1.3f, 3.2f),
            // The right leg's stunts are seen from the right.
            "pose2" or "pose5" or "pose6" => new Vector3(3.2f, 1.3f, 1.8f),
            _ => new Vector3(-3.8f, 1.3f, 0.6f),
        };
        // Keeps only the yaw, so a leaning or rearing bike doesn't swing the camera round with it.
        var heading = MathEx.FromEuler(0f, MathEx.ToEuler(bike.Rotation).Y, 0f);
        if (shot == "thrown") offset = new Vector3(-6f, 1.5f, -1f);
        side.Position = focus.Position + Vector3.Transform(offset, heading);
        side.LookAt(focus.Position + Vector3.Transform(new Vector3(0f, 0.6f, 0.4f), heading));
    }

    private static void Hold(MobileButtonHandler? button, bool held)
    {
        // Called every frame but acts only on a change, so a long hold sends one pointer-down; a
        // missing button is skipped.
        if (button == null || button.isPressed == held) return;
        if (held) button.OnPointerDown();
        else button.OnPointerUp();
    }
}
