using BenchmarkDotNet.Attributes;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;

namespace MotoRua.Bench;

/// <summary>
/// The renderer's own CPU work per frame for the 1,000-renderer street, without any GL call: the scene
/// walk, culling and grouping, and turning every visible matrix into raylib's layout.
/// </summary>
[Config(typeof(QuickConfig))]
public class RenderListBench
{
    private Scene scene = null!;
    private Camera camera = null!;
    private readonly RenderList list = new();
    private readonly System.Numerics.Matrix4x4[] scratch = new System.Numerics.Matrix4x4[4096];

    [Params(false, true)]
    public bool Shadows;

    [GlobalSetup]
    public void Setup()
    {
        (scene, _) = RenderBenchScene.Build(quality: 1, Shadows);
        camera = scene.Graphics.MainCamera!;
    }

    [Benchmark]
    public int BuildAndConvert()
    {
        list.Build(scene.Graphics, camera, 16f / 9f);
        int n = 0;
        foreach (var b in list.Opaque) n = Convert(b, n);
        foreach (var b in list.ShadowCasters) n = Convert(b, n);
        return n;
    }

    private int Convert(RenderBatch b, int n)
    {
        foreach (var t in b.Transforms) scratch[n++ % scratch.Length] = GlSpace.ToRaylib(t);
        return n;
    }
}
