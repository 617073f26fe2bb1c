using BenchmarkDotNet.Attributes;
using MotoRua.Engine;

namespace MotoRua.Bench;

/// <summary>
/// The scene's per-frame cost: one <see cref="Scene.Tick"/> over 10,000 nodes of which 5,000 carry a
/// component with Update and FixedUpdate, against a bare loop making the same two virtual calls on the
/// same components. The frame time is one fixed step, so every tick runs exactly one fixed step.
/// </summary>
[Config(typeof(QuickConfig))]
public class SceneTickBenchmark
{
    const int Roots = 100;
    const int ChildrenPerRoot = 99;

    Scene scene = null!;
    Component[] components = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var list = new List<Component>();
        for (int r = 0; r < Roots; r++)
        {
            Node root = scene.CreateNode("root " + r);
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                Node child = scene.CreateNode("child " + c, root);
                // Every other node carries a ticking component: 5,000 of the 10,000.
                if ((r * ChildrenPerRoot + c) % 2 == 0)
                    list.Add(child.AddComponent<TickCounter>());
            }
        }
        components = list.ToArray();

        // The first frame runs Start; after it the steady state is measured.
        float step = scene.Time.FixedDeltaTime;
        scene.Tick(step);
        scene.Tick(step);
        var probe = (TickCounter)components[^1];
        if (probe.Updates != 2 || probe.FixedUpdates != 2)
            throw new InvalidOperationException($"Expected one fixed step and one update per tick, got {probe.FixedUpdates} and {probe.Updates} in two ticks.");
    }

    /// <summary>The same components called directly through their base type, as cheap as dispatch gets.</summary>
    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        Component[] all = components;
        for (int i = 0; i < all.Length; i++)
            all[i].FixedUpdate();
        for (int i = 0; i < all.Length; i++)
            all[i].Update();
    }

    /// <summary>One frame of the scene, one fixed step inside it.</summary>
    [Benchmark]
    public void SceneTick() => scene.Tick(scene.Time.FixedDeltaTime);

    sealed class TickCounter : Component
    {
        public int Updates;
        public int FixedUpdates;

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }
}
