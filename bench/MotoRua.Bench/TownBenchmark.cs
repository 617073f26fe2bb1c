using BenchmarkDotNet.Attributes;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>
/// The town: laying it out and building it (boot cost), one menu frame of the booted game, and the
/// renderer's culling and grouping of the merged town as the menu camera sees it.
/// </summary>
[Config(typeof(QuickConfig))]
public class TownBenchmark
{
    private GameHost host = null!;
    private string folder = null!;
    private readonly RenderList list = new();

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("motorua-bench-").FullName;
        host = GameHost.Boot(new GameHostOptions { PrefsFolder = folder, Seed = 0, Log = new Log(null, echoToConsole: false) });
        host.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public int LayOutAndBuild()
    {
        var scene = new Scene(new Log(null, echoToConsole: false));
        var town = TownBuilder.Build(scene, TownLayout.Generate(TownLayout.DefaultSeed, origin: TownLayout.DefaultOrigin));
        return town.Waypoints.Count;
    }

    [Benchmark]
    public void MenuFrame() => host.Tick(1f / 60f);

    [Benchmark]
    public int CullFromHomeView()
    {
        list.Build(host.Scene.Graphics, host.Scene.Graphics.MainCamera!, 16f / 9f);
        return list.Visible;
    }
}
