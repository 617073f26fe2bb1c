/*
 * Runs two games and a room server on one thread over an in-memory network, and measures traffic
 * and frame time. Frames is the only clock: it ticks each booted game, then updates the server
 * with simulated time. The phases build on each other: the observer rides alone, a second game
 * joins for the byte counts, and that game then adds ten bikes for the shown and hidden
 * comparison. Run returns 0 only if the observer ends up seeing exactly 11 remote riders.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;
using MotoRua.Net.Client;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Bench;

/// <summary>
/// Two whole games in one room over the in-memory network, riding: the stream bytes each rider sends
/// and receives per second, and what eleven other riders add to one game's frame (their smoothing,
/// animation, lights and sound, and receiving their streams). Prints one JSON line.
/// </summary>
public static class OnlineBench
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative argument falls back to 1200 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 1200;
        var network = new InMemoryNetwork();
        var server = new RoomServer(new ServerOptions(), network.CreateServer());
        server.Start();
        double now = 1;
        var games = new List<(GameHost Host, FakeInput Input)>();
        (GameHost, FakeInput) Boot(int seed)
        {
            var input = new FakeInput();
            // Each game gets a fresh preferences folder, so neither reads what the other saved;
            // both connect through the same network object.
            var host = GameHost.Boot(new GameHostOptions
            {
                PrefsFolder = Directory.CreateTempSubdirectory("motorua-bench-").FullName, Seed = seed, Log = new Log(null, echoToConsole: false),
                Input = input, Online = log =>
                {
                    var c = new RoomClient(new RoomSettings(), network.CreateClient(), log);
                    c.Connect();
                    return new OnlineConnection(c, null, "in memory");
                },
            });
            games.Add((host, input));
            return (host, input);
        }
        // Every game one frame, then the server; the observer's frame alone is timed.
        GameHost? timed = null;
        var times = new List<double>();
        void Frames(int n, bool measure)
        {
            for (int i = 0; i < n; i++)
            {
                now += Frame;
                foreach (var (host, _) in games)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Tick(Frame);
                    // Both games tick here, but only the observer's time is recorded, so the cost
                    // of simulating the second game stays out of the result.
                    if (measure && host == timed) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                server.Update(now);
            }
        }
        // The host must already be in games, because Frames is what advances it. The first 20
        // frames let the online scene and the connection come up before the lobby is used, and the
        // last 30 let the room be entered.
        void Join(GameHost host, string name)
        {
            host.Tick(Frame);
            host.StartAt("online");
            Frames(20, false);
            // Both games share one process, so the static Lobby.Instance is read inside this
            // host's scene scope.
            using (host.Scene.Enter())
            {
                var lobby = MotoRua.Game.Lobby.Instance!;
                lobby.nameInput!.Text = name;
                lobby.SaveName();
                lobby.roomInput!.Text = "Bancada";
                lobby.maxPlayers = 12;
                lobby.CreateRoom();
            }
            Frames(30, false);
        }

        var (observer, observerInput) = Boot(1);
        timed = observer;
        Join(observer, "Observador");
        observerInput.Press(Key.Up);
        // Five simulated seconds of riding pass untimed, so the start is not in the median.
        Frames(300, false);
        Frames(frames, true);
        double alone = Median(times);

        // A second rider: the stream bytes of two riders riding.
        var (other, otherInput) = Boot(2);
        Join(other, "Outro");
        otherInput.Press(Key.Up);
        Frames(120, false);
        // The server goes on counting in Stats, so the difference needs a snapshot.
        var before = server.Stats.Copy();
        Frames(600, false);
        // 600 frames are 10 simulated seconds; the rates are per simulated second, however long
        // the machine takes, and are halved for the two riders.
        double seconds = 600 * Frame;
        double upPerRider = (server.Stats.BytesIn - before.BytesIn) / seconds / 2;
        double downPerRider = (server.Stats.BytesOut - before.BytesOut) / seconds / 2;

        // Ten more motorbikes of the second game, riding: eleven other riders for the observer.
        using (other.Scene.Enter())
        {
            var session = OnlineSession.Current!;
            var template = MenuGarage.Instance!.GetCurrentMotorbike.prefabPlayer!;
            var spawns = SpawnPoints.Instance!.Spawns;
            for (int i = 0; i < 10; i++)
            {
                // Starts at the second spawn point and wraps round: with four points the bikes get
                // 1, 2, 3, 0, 1 and so on.
                var ride = session.Instantiate(template, spawns[(i + 1) % spawns.Length].Position, Quaternion.Identity)!;
                var throttle = other.Scene.CreateNode("Throttle").AddComponent<MobileButtonHandler>();
                // A button held for good keeps the bike accelerating without any key input.
                throttle.isPressed = true;
                ride.GetComponent<MobileController>()!.Accelerate = throttle;
            }
        }
        Frames(300, false);
        // Blocks with the other riders shown and hidden in turn, so the machine's drift falls on both alike.
        var remoteRides = observer.Scene.FindAll<MotoSynchronization>().Where(s => !s.PV!.IsMine).Select(s => s.Node).ToList();
        int remote = remoteRides.Count;
        var shown = new List<double>();
        var hidden = new List<double>();
        for (int block = 0; block < 8; block++)
        {
            bool show = block % 2 == 0;
            foreach (var ride in remoteRides) ride.SetActive(show);
            // The 30 frames after each switch are thrown away, so the cost of activating or
            // deactivating the riders is not timed.
            Frames(30, false);
            times.Clear();
            // With 1200 frames each block times 150, which gives 600 samples shown and 600 hidden.
            Frames(frames / 8, true);
            (show ? shown : hidden).AddRange(times);
        }
        double eleven = Median(shown);
        double without = Median(hidden);

        // The extra cost is scaled to 11 riders from the number found; Math.Max avoids a division
        // by zero when there are none.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"streamUpBytesPerSecondPerRider\":{upPerRider:0},\"streamDownBytesPerSecondPerRider\":{downPerRider:0}," +
            $"\"observerFrameMsAlone\":{alone:0.000},\"observerFrameMsRemoteShown\":{eleven:0.000},\"observerFrameMsRemoteHidden\":{without:0.000},\"remoteRiders\":{remote}," +
            $"\"extraMsFor11\":{(eleven - without) * 11 / Math.Max(1, remote):0.000},\"extraMsFor11Mean\":{(shown.Average() - hidden.Average()) * 11 / Math.Max(1, remote):0.000},\"frames\":{frames}}}"));
        foreach (var (host, _) in games) host.Dispose();
        server.Shutdown();
        return remote == 11 ? 0 : 1;
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its order. An even count takes the upper middle
        // value: 1, 2, 3, 4 gives 3. An empty list gives 0.
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
