using MotoRua.Engine;
using MotoRua.Game;
using MotoRua.Net.Client;

namespace MotoRua.Game.Tests;

/// <summary>
/// A booted game in a fresh preference folder, ticked with an explicit frame time. Game tests run in
/// parallel: each boots its own fixture, whose scene is current on the test's flow from then on, so the
/// game's statics (<c>GameManager.isOnline</c>, …) are this test's alone. With two fixtures, wrap reads
/// of one's statics in <c>using (game.Scene.Enter())</c>.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameFixture(string? prefsFolder = null, int? seed = 1, RewardedAdService? ads = null, Func<Log, OnlineConnection>? online = null)
    {
        PrefsFolder = prefsFolder ?? Directory.CreateTempSubdirectory("motorua-test-").FullName;
        Log = Log.CreateCapturing();
        Host = GameHost.Boot(new GameHostOptions
        {
            PrefsFolder = PrefsFolder, Seed = seed, Log = Log, Input = Input, ThrowOnCallbackError = true, AdService = ads, Online = online,
        });
    }

    public string PrefsFolder { get; }
    public FakeInput Input { get; } = new();
    public Log Log { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;

    public void Run(float seconds) => Host.Run(seconds, Frame);

    public void Tick() => Host.Tick(Frame);

    /// <summary>A preference folder holding <paramref name="ints"/>, for booting with stored choices.</summary>
    public static string FolderWith(params (string Key, int Value)[] ints)
    {
        string folder = Directory.CreateTempSubdirectory("motorua-test-").FullName;
        var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        foreach (var (key, value) in ints) prefs.SetInt(key, value);
        prefs.Save();
        return folder;
    }

    /// <summary>Clicks the centre of <paramref name="node"/>'s rectangle with the mouse.</summary>
    public void Click(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!.ScreenRect;
        Input.MoveMouse(rect.Center);
        Tick();
        Input.MouseDown();
        Tick();
        Input.MouseUp();
        Tick();
    }

    public void Dispose() => Host.Dispose();
}
