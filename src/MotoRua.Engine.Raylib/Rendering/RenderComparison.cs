using System.Diagnostics;
using System.Numerics;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>Frame times of the scene renderer against the one-draw-per-object baseline, measured in one window.</summary>
/// <param name="RendererFrameMs">Median whole frame (tick, draw, present) with the scene renderer.</param>
/// <param name="BaselineFrameMs">Median whole frame drawing every object with its own DrawMesh call.</param>
/// <param name="BuildMs">Median of the renderer's scene walk, culling and grouping alone.</param>
/// <param name="RendererDrawCalls">Draw calls of the renderer's last frame.</param>
/// <param name="BaselineDrawCalls">Draw calls of the baseline.</param>
public sealed record RenderComparisonResult(double RendererFrameMs, double BaselineFrameMs, double BuildMs, int RendererDrawCalls, int BaselineDrawCalls);

/// <summary>Runs the comparison the render benchmark reports.</summary>
public static class RenderComparison
{
    /// <summary>
    /// Opens a 1280×720 window and alternates blocks of <paramref name="block"/> frames of the renderer and of
    /// the baseline (so drift in a shared machine's load hits both alike), <paramref name="rounds"/> times each.
    /// </summary>
    public static RenderComparisonResult Run(Scene scene, IReadOnlyList<(Mesh Mesh, Material[] Materials, Matrix4x4 World)> baseline, int block, int rounds)
    {
        GameWindow.Open(new WindowOptions { Unthrottled = true, Msaa = scene.Graphics.Quality.Current.Msaa > 0 });
        SetTargetFPS(0);
        var renderer = new SceneRenderer();
        var ours = new List<double>();
        var bare = new List<double>();
        var build = new List<double>();
        var sw = new Stopwatch();
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                for (int f = 0; f < block + 5; f++)
                {
                    sw.Restart();
                    scene.Graphics.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
                    scene.Tick(1f / 60f);
                    BeginDrawing();
                    renderer.Render(scene);
                    EndDrawing();
                    // The first frames of a block warm the caches and the driver up.
                    if (f >= 5)
                    {
                        ours.Add(sw.Elapsed.TotalMilliseconds);
                        build.Add(renderer.LastBuildMilliseconds);
                    }
                }
                for (int f = 0; f < block + 5; f++)
                {
                    sw.Restart();
                    BeginDrawing();
                    renderer.RenderEach(scene, baseline);
                    EndDrawing();
                    if (f >= 5) bare.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            // With the sun's shadows on, the baseline draws everything twice: into the shadow map, then lit.
            int passes = scene.Graphics.Sun is { Shadows: not LightShadows.None } && scene.Graphics.Quality.Current.Shadows ? 2 : 1;
            int bareCalls = passes * baseline.Sum(b => b.Mesh.SubMeshes.Count(s => s.Length > 0));
            return new RenderComparisonResult(Median(ours), Median(bare), Median(build), renderer.LastDrawCalls, bareCalls);
        }
        finally
        {
            renderer.Dispose();
            CloseWindow();
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
