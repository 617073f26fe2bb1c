using BenchmarkDotNet.Attributes;

namespace MotoRua.Bench;

/// <summary>
/// One 100 Hz physics step of the benchmark world (<see cref="PhysicsBenchWorld"/>) through the engine's
/// layer against the same bodies on bare Jitter2, and 1,000 five-metre rays with the default layer filter.
/// </summary>
[Config(typeof(QuickConfig))]
public class PhysicsBenchmark
{
    private const int RaysPerOp = 1000;
    private PhysicsBenchWorld.Layer layer = null!;
    private PhysicsBenchWorld.Bare bare = null!;
    private (System.Numerics.Vector3, System.Numerics.Vector3)[] rays = null!;

    [GlobalSetup]
    public void Setup()
    {
        layer = new PhysicsBenchWorld.Layer();
        bare = new PhysicsBenchWorld.Bare();
        rays = PhysicsBenchWorld.Rays(RaysPerOp);
    }

    /// <summary>Jitter2 alone with the same bodies, constraints and springs.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitterStep() => bare.Step();

    /// <summary>A scene tick of one fixed step: components, body sync, step, events, triggers.</summary>
    [Benchmark]
    public void LayerStep() => layer.Step();

    /// <summary>A thousand rays through the layer's query (rays/s = 1e9 / this mean in ns × 1000).</summary>
    [Benchmark(OperationsPerInvoke = RaysPerOp)]
    public int LayerRay() => layer.CastRays(rays);
}
