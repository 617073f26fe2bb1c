using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// Bloom, vignette and colour grading: the 3D view is drawn into a texture, its bright parts are
/// blurred at quarter size, and a last pass puts it all on the screen.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private RenderTexture2D scene, bloomA, bloomB;
    private readonly Shader bright, blur, composite;
    private readonly int locThreshold, locDir, locBloomTex, locBloom, locVignette, locSaturation, locContrast, locExposure, locTint;

    public PostProcessor()
    {
        bright = LoadShaderFromMemory(null, ShaderSources.BrightFragment);
        blur = LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        composite = LoadShaderFromMemory(null, ShaderSources.CompositeFragment);
        locThreshold = GetShaderLocation(bright, "threshold");
        locDir = GetShaderLocation(blur, "dir");
        int C(string n) => GetShaderLocation(composite, n);
        (locBloomTex, locBloom, locVignette, locSaturation, locContrast, locExposure, locTint) =
            (C("bloomTex"), C("bloom"), C("vignette"), C("saturation"), C("contrast"), C("exposure"), C("tint"));
    }

    /// <summary>Starts drawing the 3D view into the off-screen texture.</summary>
    public void Begin(int w, int h)
    {
        if (scene.Texture.Width != w || scene.Texture.Height != h)
        {
            Release();
            scene = LoadRenderTexture(w, h);
            bloomA = LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            bloomB = LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            SetTextureFilter(bloomA.Texture, TextureFilter.Bilinear);
            SetTextureFilter(bloomB.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(scene);
    }

    /// <summary>Ends the 3D view and draws it, graded, onto the screen (call inside BeginDrawing).</summary>
    public void End(PostProcessVolume v)
    {
        EndTextureMode();
        int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
        // Each pass's uniforms are set before it starts: the pass before has been flushed by then.
        SetShaderValue(bright, locThreshold, v.BloomThreshold, ShaderUniformDataType.Float);
        Pass(bright, scene.Texture, bloomA);
        for (int i = 0; i < 2; i++)
        {
            SetShaderValue(blur, locDir, new Vector2(1f / bw, 0), ShaderUniformDataType.Vec2);
            Pass(blur, bloomA.Texture, bloomB);
            SetShaderValue(blur, locDir, new Vector2(0, 1f / bh), ShaderUniformDataType.Vec2);
            Pass(blur, bloomB.Texture, bloomA);
        }
        BeginShaderMode(composite);
        // After BeginShaderMode and every frame: the batch forgets extra textures at each flush.
        SetShaderValueTexture(composite, locBloomTex, bloomA.Texture);
        SetShaderValue(composite, locBloom, Math.Max(0f, v.BloomIntensity), ShaderUniformDataType.Float);
        SetShaderValue(composite, locVignette, Math.Clamp(v.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        SetShaderValue(composite, locSaturation, v.Saturation, ShaderUniformDataType.Float);
        SetShaderValue(composite, locContrast, v.Contrast, ShaderUniformDataType.Float);
        SetShaderValue(composite, locExposure, v.Exposure, ShaderUniformDataType.Float);
        SetShaderValue(composite, locTint, GlSpace.Rgb(v.Tint), ShaderUniformDataType.Vec3);
        Flipped(scene.Texture, GetScreenWidth(), GetScreenHeight());
        EndShaderMode();
    }

    private static void Pass(Shader shader, Texture2D from, RenderTexture2D to)
    {
        BeginTextureMode(to);
        BeginShaderMode(shader);
        Flipped(from, to.Texture.Width, to.Texture.Height);
        EndShaderMode();
        EndTextureMode();
    }

    // Render textures come out upside down: draw them with a negative source height.
    private static void Flipped(Texture2D t, int w, int h) =>
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);

    private void Release()
    {
        if (scene.Id != 0) UnloadRenderTexture(scene);
        if (bloomA.Id != 0) UnloadRenderTexture(bloomA);
        if (bloomB.Id != 0) UnloadRenderTexture(bloomB);
        scene = bloomA = bloomB = default;
    }

    public void Dispose()
    {
        Release();
        UnloadShader(bright);
        UnloadShader(blur);
        UnloadShader(composite);
    }
}
