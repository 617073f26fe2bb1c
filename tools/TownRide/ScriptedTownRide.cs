using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.TownRide;

/// <summary>
/// A scripted ride through the full town, headless, through the same scene the window shows: offline play
/// from the menu, then a minute-long loop of throttle, weaving, a wheelie, hard braking and a turn into the
/// houses that throws the rider off and seats them again. The same seed and script must give the same ride.
/// </summary>
public static class ScriptedTownRide
{
    /// <summary>Frame time of the ride, seconds.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Length of one round of the script, frames.</summary>
    public const int Round = 1200;

    /// <summary>Presses and releases the keys of frame <paramref name="frame"/> of the script.</summary>
    public static void Script(FakeInput input, int frame)
    {
        switch (frame % Round)
        {
            case 0: input.Press(Key.Up); break;
            case 200: input.Press(Key.Left); break;
            case 260: input.Release(Key.Left); break;
            case 300: input.Press(Key.Right); break;
            case 420: input.Release(Key.Right); break;
            case 480: input.Press(Key.LeftShift); break;
            case 560: input.Release(Key.LeftShift); break;
            case 600: input.Release(Key.Up); input.Press(Key.Down); break;
            case 720: input.Release(Key.Down); input.Press(Key.Up); input.Press(Key.Right); break;
            case 1100: input.Release(Key.Up); input.Release(Key.Right); break;
        }
    }

    /// <summary>
    /// Boots the game in a fresh preference folder and starts offline play; the ride object is the host's player.
    /// <paramref name="menuStay"/> runs the menu's frames before the player presses play; with
    /// <paramref name="prefsInMemory"/> the choices and bests stay in memory (the folder is still made).
    /// </summary>
    public static (GameHost Host, FakeInput Input, string Prefs) Start(int seed, Log? log = null, Action<GameHost>? menuStay = null, bool prefsInMemory = false)
    {
        var input = new FakeInput();
        string prefs = Directory.CreateTempSubdirectory("motorua-townride-").FullName;
        var host = GameHost.Boot(new GameHostOptions { PrefsFolder = prefs, InMemory = prefsInMemory, Seed = seed, Log = log ?? Log.CreateCapturing(), Input = input });
        host.Tick(Frame);
        menuStay?.Invoke(host);
        host.StartAt("play");
        host.Tick(Frame);
        return (host, input, prefs);
    }

    /// <summary>
    /// Rides <paramref name="seconds"/> of the script and returns the ride's record: the motorbike's pose after
    /// every frame, then every node's pose and the number of rigid bodies at the end, as the bits of their floats.
    /// </summary>
    public static List<string> Ride(int seed, float seconds, Log? log = null, Action<GameHost>? menuStay = null)
    {
        var (host, input, prefs) = Start(seed, log, menuStay);
        try
        {
            var ride = host.Scene.FindFirst<MotoInstantiate>()?.moto?.Node ?? throw new InvalidOperationException("no motorbike was spawned");
            var record = new List<string>();
            int frames = (int)MathF.Round(seconds / Frame);
            for (int frame = 0; frame < frames; frame++)
            {
                Script(input, frame);
                host.Tick(Frame);
                record.Add($"{frame} {Bits(ride.Position)} {Bits(ride.Rotation)}");
            }
            host.Scene.ForEachNode(n => record.Add($"{n.Name} {Bits(n.Position)} {Bits(n.Rotation)}"));
            record.Add($"bodies {host.Scene.Physics.BodyCount}");
            return record;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
}
