using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

/// <summary>A booted game in a fresh preference folder, ticked with an explicit frame time.</summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameFixture(string? prefsFolder = null, int seed = 1)
    {
        PrefsFolder = prefsFolder ?? Directory.CreateTempSubdirectory("motorua-test-").FullName;
        Log = Log.CreateCapturing();
        Host = GameHost.Boot(new GameHostOptions
        {
            PrefsFolder = PrefsFolder, Seed = seed, Log = Log, Input = Input, ThrowOnCallbackError = true,
        });
    }

    public string PrefsFolder { get; }
    public FakeInput Input { get; } = new();
    public Log Log { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;

    public void Run(float seconds) => Host.Run(seconds, Frame);

    public void Dispose() => Host.Dispose();
}
