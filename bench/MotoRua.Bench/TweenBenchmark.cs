using System.Numerics;
using BenchmarkDotNet.Attributes;
using MotoRua.Engine;

namespace MotoRua.Bench;

/// <summary>A frame of a scene whose only work is 1,000 nodes sliding and turning, to show the tweener's cost and that it allocates nothing.</summary>
[Config(typeof(QuickConfig))]
public class TweenBenchmark
{
    const int Nodes = 1000;

    Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        for (int i = 0; i < Nodes; i++)
        {
            Node node = scene.CreateNode("element " + i);
            // Long enough that no tween ends while the benchmark runs.
            scene.Tweens.MoveTo(node, new Vector3(i, 1f, 2f), 1e9f);
            scene.Tweens.RotateTo(node, new Vector3(10f, 200f, 30f), 1e9f);
        }
    }

    /// <summary>One frame advancing 2,000 tweens.</summary>
    [Benchmark]
    public void SceneTickWithTweens() => scene.Tick(scene.Time.FixedDeltaTime);
}
