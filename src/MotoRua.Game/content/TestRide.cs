using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A motorbike on the test ground with a set of driving buttons held by the arrow keys, as the HUD
/// will provide them: what the tests, the ride scenario and (until the town lands) the window ride.
/// </summary>
public sealed class TestRide
{
    private TestRide(Node ground, Node bike, Node controls)
    {
        Ground = ground;
        Bike = bike;
        Controls = controls;
        Moto = bike.GetComponent<MotoController>()!;
        Input = bike.GetComponent<MobileController>()!;
    }

    public Node Ground { get; }
    public Node Bike { get; }
    public Node Controls { get; }
    public MotoController Moto { get; }
    public MobileController Input { get; }

    /// <summary>Where the bike stands when nothing else is asked: the south end of the runway, heading north.</summary>
    public static readonly Vector3 RunwayStart = new(0f, 0f, -TestGround.Length / 2f + 50f);

    /// <summary>Builds the ground and a bike of <paramref name="model"/> standing on its wheels at a ground point.</summary>
    public static TestRide Spawn(Scene scene, MotoModel model, Vector3 groundPoint, float headingDegrees = 0f)
    {
        var ground = TestGround.Build(scene);
        var controls = scene.CreateNode("DrivingControls");
        var accelerate = Button(scene, controls, "Accelerate", 1, Key.Up);
        var brake = Button(scene, controls, "Brake", -1, Key.Down);
        var left = Button(scene, controls, "Left", -1, Key.Left);
        var right = Button(scene, controls, "Right", 1, Key.Right);
        var wheelie = Button(scene, controls, "Wheelie", 1, Key.LeftShift);
        var revLimiter = Button(scene, controls, "RevLimiter", 1, Key.Space);

        // The chassis origin sits one wheel radius plus the wheels' drop above the ground.
        var origin = groundPoint + new Vector3(0f, model.WheelRadius - model.FrontWheel.Y, 0f);
        var template = MotoAssembly.Template(model);
        var bike = scene.Instantiate(new Template(template.Name, root =>
        {
            template.Build(root);
            var input = root.AddComponent<MobileController>();
            input.Accelerate = accelerate;
            input.brake = brake;
            input.left = left;
            input.right = right;
            input.wheelie = wheelie;
            input.revLimiter = revLimiter;
            root.GetComponent<MotoController>()!.mobileController = input;
        }), origin, MathEx.FromEuler(0f, headingDegrees, 0f));
        return new TestRide(ground, bike, controls);
    }

    /// <summary>A sun and the chase camera behind the rider, for riding the bike in the window.</summary>
    public void AddView(bool shadows = true)
    {
        var scene = Bike.Scene;
        var sunNode = scene.CreateNode("Sun");
        sunNode.Rotation = MathEx.FromEuler(new Vector3(50f, -35f, 0f));
        var sun = sunNode.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1f;
        sun.Shadows = shadows ? LightShadows.Hard : LightShadows.None;

        // The player's own chase camera, following the rider as a spawned ride does.
        var chase = ChaseCamera.Build(scene.CreateNode("Player"));
        chase.target = Bike.GetComponent<MotoReferences>()?.player?.GetComponent<PlayerReferences>();
        chase.SetCamera();
    }

    private static MobileButtonHandler Button(Scene scene, Node parent, string name, int direction, Key key)
    {
        var button = scene.CreateNode(name, parent).AddComponent<MobileButtonHandler>();
        button.direction = direction;
        button.key = key;
        return button;
    }
}
