using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

/// <summary>The replay of the last minute: the ring, what a ride records, and what its replay shows and puts back.</summary>
public sealed class ReplayTests
{
    [Fact]
    public void The_ring_keeps_the_last_steps_and_no_more()
    {
        const int capacity = (int)(ReplayRecorder.Seconds / Step);
        var buffer = new ReplayBuffer([true, false], capacity, vehicles: 2);
        var positions = new Vector3[2];
        var rotations = new Quaternion[2];
        // Two vehicles a step on the first lap, then one on odd steps: the second slot is empty, not the last lap's.
        static ReplayVehicle Car(int step, int slot) =>
            new((byte)(1 + slot), (ReplayVehicleLamps)(step % 8), new Vector3(step, slot, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, step));
        for (int step = 0; step < capacity + 250; step++)
        {
            positions[0] = new Vector3(step, 0f, 0f);
            positions[1] = new Vector3(0f, step, 0f);
            rotations[1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.001f);
            ReplayVehicle[] cars = step < capacity || step % 2 == 0 ? [Car(step, 0), Car(step, 1)] : [Car(step, 0)];
            buffer.Record(positions, rotations, new ReplayFrame((ReplayLights)(step % 16), step % 3 == 0, (uint)step * 2654435761u, step * 0.25f), cars);
            Assert.Equal(Math.Min(step + 1, capacity), buffer.Count);
        }
        Assert.Equal(250f, buffer.Pose(0, 0).Position.X);
        // The second node only turns: its position is the rest position it is asked with.
        Assert.Equal(Vector3.One, buffer.Pose(capacity - 1, 1, Vector3.One).Position);
        Assert.Equal(capacity + 249f, buffer.Pose(capacity - 1, 0).Position.X);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (capacity + 249) * 0.001f), buffer.Pose(capacity - 1, 1).Rotation);
        int last = capacity + 249;
        Assert.Equal(new ReplayFrame((ReplayLights)(last % 16), last % 3 == 0, (uint)last * 2654435761u, last * 0.25f), buffer.Frame(capacity - 1));
        Assert.Equal((Car(250, 0), Car(250, 1)), (buffer.Vehicle(0, 0), buffer.Vehicle(0, 1)));
        Assert.Equal((Car(last, 0), default), (buffer.Vehicle(capacity - 1, 0), buffer.Vehicle(capacity - 1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Vehicle(0, 2));
        Assert.Throws<ArgumentException>(() => buffer.Record(positions, rotations, default, new ReplayVehicle[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Pose(capacity, 0));
        Assert.Throws<ArgumentException>(() => buffer.Record(new Vector3[3], new Quaternion[3], default));
        // Lamps and sounds included, a minute is well inside 8 MB.
        Assert.True(buffer.Bytes <= 8_000_000, $"{buffer.Bytes} bytes");
    }

    /// <summary>What the player sees of the take's nodes, bit for bit: parents, then positions and rotations.</summary>
    private static int[] Look(ReplayTake take)
    {
        var bits = new List<int> { take.Rider?.Parent == take.Seat ? 1 : 0 };
        for (int k = 0; k < take.Nodes.Length; k++)
        {
            var n = take.Nodes[k];
            var (p, r) = k == 0 ? (n.Position, n.Rotation) : (n.LocalPosition, n.LocalRotation);
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W]) bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return [.. bits];
    }

    /// <summary>The lamps, the rider's seat, the engine loops and their pitch of a frame (one-shots are not compared: they are only started at their start).</summary>
    private static ReplayFrame Loops(ReplayTake take, ReplayFrame frame)
    {
        uint loops = 0;
        for (int s = 0; s < take.Sources.Length; s++)
            if (take.Sources[s].Loop) loops |= 1u << s;
        return frame with { Sounds = frame.Sounds & loops };
    }

    private static void AssertSame(int[] expected, int[] actual, ReplayTake take)
    {
        int i = Enumerable.Range(0, expected.Length).FirstOrDefault(i => expected[i] != actual[i], -1);
        Assert.True(i < 0, $"differs at {i}: node {(i - 1) / 7} {take.Nodes[Math.Max(0, (i - 1) / 7)].Name}, value {(i - 1) % 7}");
    }

    private static void Tick(TownRide town, int frames = 1)
    {
        for (int i = 0; i < frames; i++) town.Game.Host.Tick(Step);
    }

    // Throttle, a wheelie, the lights on, into the houses, seated again, riding on: each step what the player saw.
    // After each step, <paramref name="each"/> is told how many have been seen.
    private static List<(int[] Pose, ReplayFrame Frame)> Ride(TownRide town, float seconds, Action<int>? each = null)
    {
        var seen = new List<(int[], ReplayFrame)>();
        var recorder = town.Ride.GetComponent<ReplayRecorder>()!;
        void Run(int steps, Func<bool>? until = null)
        {
            for (int i = 0; i < steps && seen.Count < seconds / Step && until?.Invoke() != true; i++)
            {
                Tick(town);
                seen.Add((Look(recorder.Take!), recorder.Take!.Capture()));
                each?.Invoke(seen.Count);
            }
        }
        var hud = town.Hud;
        town.Hold(hud.Accelerate);
        Run(250);
        hud.MotoHeadLights("Farol");
        hud.MotoIndicators("Pisca");
        town.Hold(hud.wheelie);
        Run(150);
        town.Hold(hud.wheelie, false);
        town.Hold(hud.right);
        Run(1000, () => town.Status.dislodged);
        town.Hold(hud.right, false);
        Run(1000, () => !town.Status.dislodged);
        while (seen.Count < seconds / Step) Run(100);
        return seen;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_character_shown_is_the_one_recorded_and_the_others_are_left_out(int character)
    {
        using var town = new TownRide(7, prefsFolder: GameFixture.FolderWith((PrefKeys.SelectedPlayer.Key, character)));
        Tick(town);
        var take = town.Ride.GetComponent<ReplayRecorder>()!.Take!;
        var skin = town.Ride.GetComponent<PlayerSkin>()!;
        Assert.Equal(character, skin.Current);
        var shown = skin.skins[skin.Current].skin!;
        Assert.All(take.Nodes, n => Assert.True(n.ActiveInHierarchy, $"{n.Name} is recorded but not shown"));
        var bones = take.Nodes.Where(n => IsUnder(n, shown)).ToList();
        // The trunk's bones and the eight limbs of the shown model.
        Assert.True(bones.Count >= 20, $"{bones.Count} bones of the shown character recorded");
        // A wheelie moves them: the recording is of the bones that are drawn.
        int before = take.Buffer.Count - 1;
        town.Hold(town.Hud.Accelerate);
        town.Hold(town.Hud.wheelie);
        Tick(town, 200);
        int now = take.Buffer.Count - 1;
        Assert.Contains(bones, b => take.Buffer.Pose(before, Array.IndexOf(take.Nodes, b)).Rotation != take.Buffer.Pose(now, Array.IndexOf(take.Nodes, b)).Rotation);
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_replay_of_the_last_minute_shows_each_recorded_step_as_it_was_recorded_in_order()
    {
        using var town = new TownRide(7);
        // More than the minute held: the ring has gone round.
        var seen = Ride(town, ReplayRecorder.Seconds + 2f);
        var take = town.Ride.GetComponent<ReplayRecorder>()!.Take!;
        Assert.Contains(seen, s => s.Frame.RiderThrown);
        Assert.Contains(seen, s => s.Frame.Lights.HasFlag(ReplayLights.Head | ReplayLights.IndicatorLit));
        int held = take.Buffer.Count;
        Assert.Equal((int)MathF.Round(ReplayRecorder.Seconds / Step), held);

        var pause = town.Hud.pauseMenu!;
        pause.Pause();
        pause.WatchReplay();
        var replay = ReplayPlayer.Instance!;
        Assert.Same(take, replay.Playing);
        // Step k of the replay is what the ride showed when step k was recorded: the one after it was seen.
        int first = seen.Count - 1 - held;
        for (int k = 0; k < held; k++)
        {
            Tick(town);
            Assert.Equal(k, replay.Step);
            AssertSame(seen[first + k].Pose, Look(take), take);
            Assert.Equal(Loops(take, seen[first + k].Frame), Loops(take, take.Capture()));
        }
        // At the end it holds the last step.
        Tick(town, 10);
        Assert.False(replay.Running);
        Assert.Equal(held - 1, replay.Step);
        Assert.Equal(0, town.Game.Log.ErrorCount);
    }

    /// <summary>Both rides paused from the pause menu, a frame run on; the frame count then.</summary>
    private static long PauseBoth(TownRide town, TownRide twin)
    {
        using (town.Game.Scene.Enter()) town.Hud.pauseMenu!.Pause();
        using (twin.Game.Scene.Enter()) twin.Hud.pauseMenu!.Pause();
        Tick(town);
        Tick(twin);
        return town.Game.Scene.Time.FrameCount;
    }

    /// <summary>The twin paused as long as the town since <paramref name="pausedAt"/>, then both ride on.</summary>
    private static void ResumeBoth(TownRide town, TownRide twin, long pausedAt)
    {
        Tick(twin, (int)(town.Game.Scene.Time.FrameCount - pausedAt));
        using (town.Game.Scene.Enter()) town.Hud.pauseMenu!.Resume();
        using (twin.Game.Scene.Enter()) twin.Hud.pauseMenu!.Resume();
    }

    [Fact]
    public void Half_speed_pause_the_cameras_and_leaving_put_the_ride_back_exactly_as_a_ride_never_replayed()
    {
        using var town = new TownRide(7);
        using var twin = new TownRide(7);
        Ride(town, 6f);
        Ride(twin, 6f);
        var take = town.Ride.GetComponent<ReplayRecorder>()!.Take!;
        var pause = town.Hud.pauseMenu!;
        long pausedAt = PauseBoth(town, twin);
        var camera = town.Camera.Node;
        var (cameraAt, cameraTurn) = (camera.Position, camera.Rotation);

        // "Ver replay" with the mouse: the replay's screen, not the pause menu nor the HUD.
        town.Game.Click(pause.replayButton!);
        ReplayPlayer replay;
        using (town.Game.Scene.Enter()) replay = ReplayPlayer.Instance!;
        Assert.Same(take, replay.Playing);
        Assert.True(replay.screen!.ActiveInHierarchy);
        Assert.False(pause.layer!.ActiveSelf || town.Hud.GetComponent<Canvas>()!.Enabled);
        Assert.True(town.Game.Scene.Paused);

        // Normal speed shows each step for a step's length, half speed for two.
        int RunLength(int frames)
        {
            var steps = new List<int>();
            for (int i = 0; i < frames; i++)
            {
                Tick(town);
                steps.Add(replay.Step);
            }
            var runs = steps.GroupBy(s => s).ToList();
            Assert.Equal(Enumerable.Range(steps[0], runs.Count), runs.Select(r => r.Key));
            var lengths = runs.Skip(1).SkipLast(1).Select(r => r.Count()).Distinct().ToList();
            return Assert.Single(lengths);
        }
        Assert.Equal(1, RunLength(20));
        town.Game.Input.Tap(Key.V);
        Assert.Equal(2, RunLength(41));
        Assert.Equal("Velocidade normal (V)", replay.speedLabel!.Value);

        // Paused (P), the step and the picture hold.
        town.Game.Input.Tap(Key.P);
        Tick(town);
        int held = replay.Step;
        var pose = Look(take);
        Tick(town, 50);
        Assert.Equal(held, replay.Step);
        Assert.Equal(pose, Look(take));
        Assert.Equal("Reproduzir (P)", replay.playLabel!.Value);
        town.Game.Input.Tap(Key.P);

        // C: orbit, then trackside: a post that stays while the motorbike comes and goes, looking at it.
        town.Game.Input.Tap(Key.C);
        Tick(town);
        Assert.Equal(ReplayView.Orbit, replay.View);
        town.Game.Input.Tap(Key.C);
        Tick(town);
        Assert.Equal(ReplayView.Trackside, replay.View);
        Assert.Equal("Câmera: beira da pista (C)", replay.viewLabel!.Value);
        var post = replay.Post!.Value;
        Tick(town, 20);
        Assert.Equal(post, camera.Position);
        var bike = take.Root.Position + new Vector3(0f, 0.9f, 0f);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(bike - camera.Position)) > 0.999f, "the trackside camera looks away from the motorbike");

        // Esc leaves: back on the pause menu, the ride and the camera as they were.
        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.Null(replay.Playing);
        Assert.False(replay.screen.ActiveInHierarchy);
        Assert.True(pause.isPaused && pause.box!.ActiveInHierarchy && town.Hud.GetComponent<Canvas>()!.Enabled);
        Assert.Equal((cameraAt, cameraTurn), (camera.Position, camera.Rotation));

        // Carried on, the replayed ride rides on step for step as the twin that was only paused.
        ResumeBoth(town, twin, pausedAt);
        var twinTake = twin.Ride.GetComponent<ReplayRecorder>()!.Take!;
        Assert.Equal(Look(twinTake), Look(take));
        for (int i = 0; i < 200; i++)
        {
            Tick(town);
            Tick(twin);
        }
        Assert.Equal(Look(twinTake), Look(take));
        Assert.Equal(twin.Camera.Node.Position, camera.Position);
        Assert.Equal(twin.Camera.Node.Rotation, camera.Rotation);
        Assert.Equal(0, town.Game.Log.ErrorCount);
    }

    [Fact]
    public void A_ride_left_for_the_menu_is_kept_for_Ver_replay_on_the_home_page_until_the_next_ride()
    {
        using var town = new TownRide(7);
        var seen = Ride(town, 4f);
        var take = town.Ride.GetComponent<ReplayRecorder>()!.Take!;
        var menu = MenuManager.Instance!;
        var home = (menu.menuCamera!.Position, menu.menuCamera.Rotation);
        Assert.False(menu.replayButton!.ActiveSelf);
        town.Hud.pauseMenu!.QuitToMenu();
        Tick(town, 2);

        // Home, with "Ver replay"; the ride is drawn nowhere and takes no part in the physics.
        Assert.True(menu.home!.ActiveInHierarchy && menu.replayButton.ActiveInHierarchy);
        var replay = ReplayPlayer.Instance!;
        Assert.Same(take, replay.Kept);
        Assert.False(take.Root.ActiveInHierarchy);
        Assert.Empty(take.Root.GetComponentsInChildren<RigidBody>(true));
        Assert.Null(town.Game.Scene.FindFirst<MotoController>());

        // Esc asks "Sair do jogo?": while the question is up, "Ver replay" under it is out of reach.
        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.True(menu.exitConfirmation!.ActiveSelf);
        town.Game.Click(menu.replayButton);
        Assert.Null(replay.Playing);
        Assert.True(menu.exitConfirmation.ActiveSelf);
        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.False(menu.exitConfirmation.ActiveSelf);

        town.Game.Click(menu.replayButton);
        Assert.Same(take, replay.Playing);
        Assert.False(menu.menuCanvas!.ActiveSelf);
        Assert.True(take.Root.ActiveInHierarchy);
        // Played to its end: the last step is the ride as it was left.
        Tick(town, take.Buffer.Count + 5);
        Assert.Equal(seen[^2].Pose, Look(take));

        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.True(menu.menuCanvas.ActiveSelf && menu.home.ActiveSelf);
        Assert.Equal(home, (menu.menuCamera.Position, menu.menuCamera.Rotation));
        Assert.False(take.Root.ActiveInHierarchy);

        // The next ride is the one recorded: the kept one goes.
        menu.PlayOffline();
        Tick(town, 3);
        Assert.Null(replay.Kept);
        Assert.True(take.Root.IsDestroyed);
        Assert.Equal(0, town.Game.Log.ErrorCount);
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private static string Bits(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";

    /// <summary>What the player sees of a vehicle, to the bit: its model, pose, wheels and lamps.</summary>
    private static string Car(VehicleParts car) =>
        $"{car.Root.Name.Replace("Replay ", "")} {Bits(car.Root.Position)} {Bits(car.Root.Rotation)} {string.Join(' ', car.Wheels.Select(w => Bits(w.LocalRotation)))}"
        + $" brake {car.BrakeLamps?.ActiveSelf} bar {string.Concat(car.Red.Concat(car.Blue).Select(l => l.ActiveSelf ? 1 : 0))}";

    /// <summary>The live vehicles a step keeps: on the road, the nearest to the motorbike within the radius.</summary>
    private static List<string> Around(TownRide town) =>
        [.. AIVehicle.All(town.Game.Scene).Where(v => v.Node.ActiveInHierarchy)
            .Select(v => (v, d: Vector3.Distance(v.Node.Position, town.Ride.Position))).Where(c => c.d <= ReplayTraffic.Radius)
            .OrderBy(c => c.d).Take(ReplayTraffic.Slots).Select(c => Car(VehicleParts.Of(c.v))).Order(StringComparer.Ordinal)];

    /// <summary>Everything of the live traffic a replay may touch or a ride goes on from, to the bit.</summary>
    private static List<string> Live(TownRide town) =>
        [.. AIVehicle.All(town.Game.Scene).Select(v =>
        {
            var parts = v.Node.GetComponentsInChildren<Component>(true);
            var body = v.GetComponent<RigidBody>()!;
            return $"{Car(VehicleParts.Of(v))} {v.Node.ActiveSelf} drive {Bits(v.velocity)} {v.nextVelocity} {v.failed} {v.currentColliders} {v.LookAt?.Name}"
                + $" body {body.IsKinematic} {Bits(body.Velocity)} {Bits(body.AngularVelocity)}"
                + $" drawn {string.Concat(parts.Select(c => c is MeshRenderer or Light ? (c.Enabled ? "1" : "0") : c is AudioSource a ? $" {Bits(a.Volume)} {Bits(a.Pitch)} {a.IsPlaying}" : ""))}";
        })];

    // Twenty seconds into the ride the vehicle nearest the rider leaves the road for its pool; two seconds later
    // one of its model is back from the pool, another life, at the waypoint nearest the rider. Returns it as it was seen last and first.
    private static (string? Left, string? Back) ParkAndBringBack(TownRide town, int step, ref AIVehicle? parked)
    {
        var scene = town.Game.Scene;
        if (step == 1999)
        {
            parked = AIVehicle.All(scene).Where(v => v.Node.ActiveInHierarchy).MinBy(v => Vector3.Distance(v.Node.Position, town.Ride.Position))!;
            return (Car(VehicleParts.Of(parked)), null);
        }
        if (step == 2000) scene.Recycle(parked!.Node);
        if (step != 2200) return default;
        var at = town.Game.Host.Town.Waypoints.MinBy(w => Vector3.Distance(w.Node.Position, town.Ride.Position))!;
        // The last of its model parked: itself, or one parked since.
        var again = town.Game.Host.Town.Traffic.Controller.Pool.Take(parked!.Node.Template!, at.Node.Position, at.Node.Rotation).GetComponent<AIVehicle>()!;
        again.LookAt = at.nextWaypoint[0];
        again.distanceToDestroy = TrafficBuilder.DistanceToDestroy;
        return (null, Car(VehicleParts.Of(again)));
    }

    [Fact]
    public void Traffic_built_or_destroyed_after_the_recording_began_is_recorded_as_it_stands()
    {
        // The recording knows the vehicles built before it; one built later must be recorded all the same, and one
        // destroyed never again, nor one parked.
        var scene = new Scene();
        AIVehicle Vehicle(string name, float x)
        {
            var node = scene.CreateNode(name);
            node.Position = new Vector3(x, 0f, 0f);
            return node.AddComponent<AIVehicle>();
        }
        var far = Vehicle("far", 100f);
        var near = Vehicle("near", 10f);
        var traffic = new ReplayTraffic(scene);
        string Recorded() => string.Join(' ', traffic.Capture(Vector3.Zero).ToArray().Select(v => v.Position.X));
        Assert.Equal("10 100", Recorded());
        var nearer = Vehicle("nearer", 5f);
        Assert.Equal("5 10 100", Recorded());
        scene.Destroy(near.Node);
        scene.Tick(0.01f);
        far.Node.SetActive(false);
        Assert.Equal("5", Recorded());
        Vehicle("beyond the radius", ReplayTraffic.Radius + 1f);
        Assert.Equal("5", Recorded());
        Assert.Equal(nearer.Node.Position, traffic.Capture(Vector3.Zero)[0].Position);
    }

    [Fact]
    public void The_replay_shows_the_traffic_round_the_rider_as_it_was_and_leaves_the_live_traffic_as_it_stood()
    {
        using var town = new TownRide(7);
        using var twin = new TownRide(7);
        AIVehicle? parked = null, twinParked = null;
        string? left = null, back = null;
        var around = new List<List<string>>();
        var seen = Ride(town, 45f, step =>
        {
            var (l, b) = ParkAndBringBack(town, step, ref parked);
            (left, back) = (left ?? l, back ?? b);
            around.Add(Around(town));
        });
        Ride(twin, 45f, step => ParkAndBringBack(twin, step, ref twinParked));
        var take = town.Ride.GetComponent<ReplayRecorder>()!.Take!;
        Assert.True(take.Buffer.Bytes <= 8_000_000, $"{take.Buffer.Bytes} bytes for the minute");
        Assert.Contains(around, a => a.Count == ReplayTraffic.Slots);
        // The vehicle parked was near the rider, and the one back is near again where it came back.
        Assert.Contains(left, around[1998]);
        Assert.Contains(back, around[2199]);

        var pause = town.Hud.pauseMenu!;
        long pausedAt = PauseBoth(town, twin);
        var before = Live(town);
        ReplayPlayer replay;
        using (town.Game.Scene.Enter())
        {
            pause.WatchReplay();
            replay = ReplayPlayer.Instance!;
        }
        Assert.Same(take, replay.Playing);
        var liveDrawn = AIVehicle.All(town.Game.Scene).SelectMany(v => v.Node.GetComponentsInChildren<Component>(true)).ToHashSet();
        int held = take.Buffer.Count;
        int first = seen.Count - 1 - held;
        for (int k = 0; k < held; k++)
        {
            Tick(town);
            Assert.Equal(k, replay.Step);
            // The first step was recorded before anything was seen.
            if (first + k < 0) continue;
            var shown = replay.Traffic!.Shown.Select(Car).Order(StringComparer.Ordinal).ToList();
            Assert.True(around[first + k].SequenceEqual(shown), $"step {k}: live\n{string.Join('\n', around[first + k])}\nreplayed\n{string.Join('\n', shown)}");
            // Meanwhile the live traffic is neither drawn, lit nor heard.
            if (k % 500 == 0)
            {
                var graphics = town.Game.Scene.Graphics;
                Assert.DoesNotContain(graphics.Renderers, r => liveDrawn.Contains(r));
                Assert.DoesNotContain(graphics.Lights, l => liveDrawn.Contains(l));
                Assert.All(liveDrawn.OfType<AudioSource>(), a => Assert.Equal(0f, a.Volume));
            }
        }
        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.Null(replay.Playing);
        Assert.Equal(before, Live(town));
        Assert.DoesNotContain(town.Game.Scene.Roots, r => r.Name.StartsWith("Replay ") && !r.IsDestroyed);

        // Carried on, the town's traffic drives on step for step as the twin's that was only paused.
        ResumeBoth(town, twin, pausedAt);
        Tick(town, 300);
        Tick(twin, 300);
        Assert.Equal(Live(twin), Live(town));
        Assert.Equal(Look(twin.Ride.GetComponent<ReplayRecorder>()!.Take!), Look(take));

        // Left for the menu, the town's traffic drives on; its replay on the home page hides it all the same.
        using (town.Game.Scene.Enter()) pause.QuitToMenu();
        Tick(town, 2);
        Node homeReplay;
        using (town.Game.Scene.Enter()) homeReplay = MenuManager.Instance!.replayButton!;
        town.Game.Click(homeReplay);
        Tick(town, 2500);
        Assert.NotEmpty(replay.Traffic!.Shown);
        Assert.DoesNotContain(town.Game.Scene.Graphics.Renderers, r => r.Node.Root.Tag == AIVehicle.Tag);
        town.Game.Input.Tap(Key.Escape);
        Tick(town, 2);
        Assert.All(AIVehicle.All(town.Game.Scene), v => Assert.All(v.Node.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Enabled)));
        Assert.Equal(0, town.Game.Log.ErrorCount);
    }
}
