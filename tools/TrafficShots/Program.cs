using System.Numerics;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

// Renders one traffic situation in the town and writes the frame to a PNG:
//   TrafficShots <street|queue|signals|police|loose> <file.png>
// The ride and the traffic run headless at a fixed step first, so the shot is the same on every run;
// only the last frames go through the window. Run it under a display (xvfb-run on a server).
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: TrafficShots <street|queue|signals|police|loose> <file.png>");
    return 2;
}
if (!Display.CanOpen(out string why))
{
    Console.Error.WriteLine($"TrafficShots cannot open a window: {why}.");
    return 2;
}
const float Frame = 1f / 60f;
using var host = GameHost.Boot(new GameHostOptions { Seed = 4, Log = Log.CreateCapturing(), PrefsFolder = Directory.CreateTempSubdirectory("trafficshots-").FullName });
var scene = host.Scene;
host.Tick(Frame);
host.StartAt("play");
host.Run(45f, Frame);
var ride = scene.FindWithTag(TrafficPlayer.Tag)!;
var town = host.Town;

List<AIVehicle> Vehicles() => scene.FindAllWithTag(AIVehicle.Tag).Select(n => n.GetComponent<AIVehicle>()!).ToList();

// A still camera replacing the chase camera.
void Look(Vector3 from, Vector3 at, float fov = 50f)
{
    scene.FindWithTag(Camera.MainCameraTag)?.SetActive(false);
    var node = scene.CreateNode("ShotCamera");
    node.Position = from;
    node.LookAt(at);
    node.AddComponent<Camera>().FieldOfView = fov;
}

switch (args[0])
{
    case "street":
    {
        // The chase camera behind the rider, put on the lane with the most traffic ahead.
        var cars = Vehicles();
        int Ahead(AIWaypoint w) => cars.Count(v => Vector3.Dot(v.Node.Forward, w.Node.Forward) > 0.9f
            && Vector3.Dot(v.Node.Position - w.Node.Position, w.Node.Forward) is > 8f and < 50f
            && Vector3.Distance(v.Node.Position, w.Node.Position) < 52f);
        var busy = town.Waypoints.MaxBy(Ahead)!;
        ride.SetPositionAndRotation(busy.Node.Position + Vector3.UnitY * TownLayout.SpawnHeight, busy.Node.Rotation);
        foreach (var body in ride.GetComponentsInChildren<RigidBody>()) body.Velocity = busy.Node.Forward * 6f;
        host.Run(1.5f, Frame);
        break;
    }
    case "queue":
    {
        // The red approach with the longest line of standing vehicles.
        (Vector3 Stop, Vector3 Dir, int Count) best = default;
        for (int tries = 0; tries < 90 && best.Count < 3; tries++)
        {
            host.Run(1f, Frame);
            foreach (var lights in town.Traffic.Lights.Where(l => l != null))
                for (int i = 0; i < lights!.trafficLights.Length; i++)
                {
                    if (!lights.trafficLights[i].red!.ActiveSelf) continue;
                    var stop = lights.trafficLights[i].collider!.Node;
                    int count = Vehicles().Count(v => v.velocity < 0.5f && Vector3.Dot(v.Node.Position - stop.Position, stop.Forward) is > -30f and < 0f
                                                      && Vector3.Distance(v.Node.Position, stop.Position) < 30f);
                    if (count > best.Count) best = (stop.Position, stop.Forward, count);
                }
        }
        var right = new Vector3(best.Dir.Z, 0, -best.Dir.X);
        Look(best.Stop - best.Dir * 34f - right * 6f + Vector3.UnitY * 7f, best.Stop - best.Dir * 8f, 45f);
        break;
    }
    case "signals":
    {
        int j = Enumerable.Range(0, town.Layout.Junctions.Count).Where(i => town.Traffic.Lights[i]?.trafficLights.Length == 4)
            .MinBy(i => Vector3.Distance(town.Layout.Junctions[i], ride.Position));
        // From the lane coming up to one of its lights: the head ahead on the right, the others across the crossing.
        var light = town.Traffic.Lights[j]!.trafficLights[0];
        var lamp = light.red!.Parent!;
        var d = light.collider!.Node.Forward;
        var right = new Vector3(d.Z, 0, -d.X);
        Look((lamp.Position - d * 11f - right * 3.5f) with { Y = 1.9f }, lamp.Position - right * 1.5f + d * 6f - Vector3.UnitY * 0.6f, 48f);
        break;
    }
    case "police":
    {
        int police = Array.FindIndex(TrafficCatalogue.Kinds, k => k.Police);
        var start = town.Waypoints.Where(w => w.nextWaypoint.Length == 1).MinBy(w => Vector3.Distance(w.Node.Position, ride.Position + ride.Forward * 40f))!;
        var car = scene.Instantiate(town.Traffic.Controller.vehiclesToInstantiate[police].vehiclePrefab!, start.Node.Position, start.Node.Rotation).GetComponent<AIVehicle>()!;
        car.LookAt = start.nextWaypoint[0];
        car.distanceToDestroy = 1000;
        host.Run(3.02f, Frame);
        var p = car.Node.Position;
        Look(p - car.Node.Forward * 5.5f + car.Node.Right * 2.5f + Vector3.UnitY * 3.2f, p + Vector3.UnitY * 1.2f, 50f);
        break;
    }
    case "loose":
    {
        // The motorbike rammed into the back of a car ahead of it on its lane.
        var target = Vehicles().Where(v => !v.failed && Vector3.Distance(v.Node.Position, ride.Position) > 25f)
            .MinBy(v => Vector3.Distance(v.Node.Position, ride.Position))!;
        var back = target.Node.Position - target.Node.Forward * 9f + Vector3.UnitY * 0.4f;
        ride.SetPositionAndRotation(back, target.Node.Rotation);
        foreach (var body in ride.GetComponentsInChildren<RigidBody>()) body.Velocity = target.Node.Forward * 16f;
        host.Run(1.2f, Frame);
        var p = target.Node.Position;
        Look(p + target.Node.Right * 9f - target.Node.Forward * 3f + Vector3.UnitY * 3f, p + Vector3.UnitY * 0.6f, 50f);
        Console.WriteLine($"car knocked loose: {target.failed}");
        break;
    }
    default:
        Console.Error.WriteLine($"unknown shot '{args[0]}'");
        return 2;
}
var run = GameWindow.Run(scene, new WindowOptions { Frames = 3, Screenshot = args[1] });
return run.ScreenshotWritten ? 0 : 1;
