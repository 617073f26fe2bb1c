using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// Draws a scene's 3D view: sky, sun shadow map, lit opaque then see-through batches (repeated
/// props instanced), particles, and post-processing while a volume is active. Reads only the
/// engine's rendering model; the culling and grouping is <see cref="RenderList"/>'s.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Batches of at least this many objects are drawn instanced.</summary>
    public const int InstancingThreshold = 4;

    private readonly MeshCache meshes = new();
    private readonly LitShader lit, litInstanced;
    private readonly ShadowMap shadows = new();
    private readonly PostProcessor post = new();
    private readonly Shader sky;
    private readonly int skyScreen, skyRight, skyUp, skyFwd, skyTan, skyZenith, skyHorizon, skySun, skySunColor;
    private readonly RenderList list = new();
    private readonly Texture2D particleTexture;
    private Matrix4x4[] scratch = new Matrix4x4[256];
    private FrameLighting frame = new()
    {
        LampPos = new Vector4[ShaderSources.MaxLamps],
        LampColor = new Vector4[ShaderSources.MaxLamps],
        LampDir = new Vector4[ShaderSources.MaxLamps],
    };
    private readonly Stopwatch cpu = new();

    /// <summary>Compiles the shaders; call after the window is open.</summary>
    public SceneRenderer()
    {
        lit = new LitShader(ShaderSources.LitVertex, instanced: false);
        litInstanced = new LitShader(ShaderSources.LitInstancedVertex, instanced: true);
        sky = LoadShaderFromMemory(null, ShaderSources.SkyFragment);
        int S(string n) => GetShaderLocation(sky, n);
        (skyScreen, skyRight, skyUp, skyFwd, skyTan) = (S("screen"), S("camRight"), S("camUp"), S("camFwd"), S("tanHalf"));
        (skyZenith, skyHorizon, skySun, skySunColor) = (S("zenith"), S("horizon"), S("sunDir"), S("sunColor"));
        var img = GenImageGradientRadial(32, 32, 0.2f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        particleTexture = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    /// <summary>The draw list of the last frame (for diagnostics).</summary>
    public RenderList LastList => list;

    /// <summary>
    /// Wall time of the last frame's 3D drawing calls, milliseconds: the renderer's own work plus whatever the
    /// GL driver does inside those calls (with a software rasteriser, much of the rendering).
    /// </summary>
    public double LastCpuMilliseconds { get; private set; }

    /// <summary>Time of the last frame's scene walk, culling and grouping alone, milliseconds (no GL calls in it).</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Draw calls issued last frame (an instanced batch counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Draws the 3D view of <paramref name="scene"/> from its main camera onto the screen; call between
    /// BeginDrawing and EndDrawing, before the UI. Nothing is drawn without a camera or on a tiny window.
    /// </summary>
    public void Render(Scene scene)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var g = scene.Graphics;
        var cam = g.MainCamera;
        if (cam == null || w < 2 || h < 2)
        {
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        cpu.Restart();
        LastDrawCalls = 0;
        var q = g.Quality.Current;
        list.Build(g, cam, (float)w / h);
        LastBuildMilliseconds = cpu.Elapsed.TotalMilliseconds;
        GrowScratch();
        var sun = g.Sun;
        var sunDir = GlSpace.Point(sun?.Node.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1, 0.2f)));
        bool shadowOn = sun != null && sun.Shadows != LightShadows.None && q.Shadows &&
            shadows.Render(list, sunDir, list.ShadowFocus, q.ShadowDistance, q.ShadowResolution, meshes, scratch);
        LastDrawCalls += shadowOn ? list.ShadowCasters.Count : 0;
        FillLighting(g, cam, sun, sunDir, shadowOn, q);
        lit.SetFrame(frame);
        litInstanced.SetFrame(frame);

        var volume = g.ActiveVolume;
        if (volume != null) post.Begin(w, h);
        ClearBackground(GlSpace.Color(g.SkyHorizon));
        DrawSky(g, cam, sunDir, sun, w, h);

        Rlgl.SetClipPlanes(cam.NearClipPlane, Far(cam, q));
        var glCam = GlCamera(cam);
        BeginMode3D(glCam);
        foreach (var b in list.Opaque) Draw(b);
        foreach (var b in list.Transparent) Draw(b);
        DrawParticles(g, glCam);
        EndMode3D();
        if (volume != null) post.End(volume);
        meshes.EndFrame();
        cpu.Stop();
        LastCpuMilliseconds = cpu.Elapsed.TotalMilliseconds;
    }

    private static Camera3D GlCamera(Camera cam)
    {
        var pos = GlSpace.Point(cam.Node.Position);
        return new Camera3D(pos, pos + GlSpace.Point(cam.Node.Forward), GlSpace.Point(cam.Node.Up), cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// The benchmark's baseline: draws every item with its own DrawMesh call, with the same shader, lighting and
    /// (when the sun casts them) shadow pass, but no culling, grouping, merging, instancing, sky or effects.
    /// </summary>
    public void RenderEach(Scene scene, IReadOnlyList<(Mesh Mesh, MotoRua.Engine.Material[] Materials, Matrix4x4 World)> items)
    {
        var g = scene.Graphics;
        var cam = g.MainCamera;
        if (cam == null) return;
        var sun = g.Sun;
        var sunDir = GlSpace.Point(sun?.Node.Forward ?? -Vector3.UnitY);
        var q = g.Quality.Current;
        bool shadowOn = sun != null && sun.Shadows != LightShadows.None && q.Shadows &&
            shadows.RenderEach(items, sunDir, RenderList.ShadowFocusOf(cam, q), q.ShadowDistance, q.ShadowResolution, meshes);
        FillLighting(g, cam, sun, sunDir, shadowOn, q);
        frame.LampCount = 0;
        lit.SetFrame(frame);
        ClearBackground(GlSpace.Color(g.SkyHorizon));
        Rlgl.SetClipPlanes(cam.NearClipPlane, Far(cam, g.Quality.Current));
        BeginMode3D(GlCamera(cam));
        foreach (var (mesh, mats, world) in items)
        {
            var m = GlSpace.ToRaylib(world);
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                if (meshes.Get(mesh, s) is not { } gpu) continue;
                lit.SetSurface(mats[Math.Min(s, mats.Length - 1)]);
                DrawMesh(gpu, lit.Material, m);
            }
        }
        EndMode3D();
    }

    private void Draw(RenderBatch b)
    {
        if (meshes.Get(b.Mesh, b.SubMesh) is not { } m) return;
        lit.SetSurface(b.Material);
        if (b.Transforms.Length >= InstancingThreshold) litInstanced.SetSurface(b.Material);
        LastDrawCalls += DrawBatch(m, b, lit.Material, litInstanced.Material, scratch);
    }

    /// <summary>Draws a batch one by one or instanced; returns the draw calls made.</summary>
    internal static int DrawBatch(RlMesh mesh, RenderBatch b, Raylib_cs.Material single, Raylib_cs.Material instanced, Matrix4x4[] scratch)
    {
        var transforms = b.Transforms;
        int n = transforms.Length;
        if (n < InstancingThreshold)
        {
            for (int i = 0; i < n; i++) DrawMesh(mesh, single, GlSpace.ToRaylib(transforms[i]));
            return n;
        }
        for (int i = 0; i < n; i++) scratch[i] = GlSpace.ToRaylib(transforms[i]);
        DrawMeshInstanced(mesh, instanced, scratch, n);
        return 1;
    }

    // One buffer for the instance matrices, big enough for the largest batch of the frame.
    private void GrowScratch()
    {
        int need = 0;
        foreach (var b in list.Opaque) need = Math.Max(need, b.Transforms.Length);
        foreach (var b in list.Transparent) need = Math.Max(need, b.Transforms.Length);
        foreach (var b in list.ShadowCasters) need = Math.Max(need, b.Transforms.Length);
        if (scratch.Length < need) scratch = new Matrix4x4[Math.Max(need, scratch.Length * 2)];
    }

    private static float Far(Camera cam, QualityLevel q) => Math.Min(cam.FarClipPlane, q.DrawDistance);

    private void FillLighting(Graphics g, Camera cam, Light? sun, Vector3 sunDir, bool shadowOn, QualityLevel q)
    {
        frame.CamPos = GlSpace.Point(cam.Node.Position);
        frame.SunDir = sunDir;
        frame.SunColor = sun == null ? Vector3.Zero : GlSpace.Rgb(sun.Color, sun.Intensity);
        frame.AmbSky = GlSpace.Rgb(g.AmbientSky);
        frame.AmbGround = GlSpace.Rgb(g.AmbientGround);
        frame.FogColor = GlSpace.Rgb(g.SkyHorizon);
        frame.FogDensity = Math.Max(0f, g.FogDensity);
        frame.FogEnd = Far(cam, q);
        frame.ShadowOn = shadowOn;
        frame.ShadowTexel = shadowOn ? 1f / shadows.Size : 0f;
        frame.Pcf = q.ShadowFilterRadius;
        frame.LightVP = shadowOn ? shadows.LightVP : Matrix4x4.Identity;
        frame.ShadowMap = shadowOn ? shadows.Texture : default;
        int n = 0;
        foreach (var l in list.Lamps)
        {
            if (n == ShaderSources.MaxLamps) break;
            var p = GlSpace.Point(l.Node.Position);
            var c = GlSpace.Rgb(l.Color, l.Intensity);
            var d = GlSpace.Point(l.Node.Forward);
            float outer = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathEx.Deg2Rad);
            float inner = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.35f * MathEx.Deg2Rad);
            frame.LampPos[n] = new Vector4(p, Math.Max(0.01f, l.Range));
            frame.LampColor[n] = new Vector4(c, l.Type == LightType.Spot ? outer : -2f);
            frame.LampDir[n] = new Vector4(d, inner);
            n++;
        }
        frame.LampCount = n;
    }

    private void DrawSky(Graphics g, Camera cam, Vector3 sunDir, Light? sun, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
        BeginShaderMode(sky);
        SetShaderValue(sky, skyScreen, new Vector2(w, h), ShaderUniformDataType.Vec2);
        SetShaderValue(sky, skyRight, GlSpace.Point(cam.Node.Right), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skyUp, GlSpace.Point(cam.Node.Up), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skyFwd, GlSpace.Point(cam.Node.Forward), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skyTan, MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad), ShaderUniformDataType.Float);
        SetShaderValue(sky, skyZenith, GlSpace.Rgb(g.SkyZenith), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skyHorizon, GlSpace.Rgb(g.SkyHorizon), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skySun, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, skySunColor, sun == null ? Vector3.Zero : GlSpace.Rgb(sun.Color), ShaderUniformDataType.Vec3);
        DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        EndShaderMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Graphics g, Camera3D glCam)
    {
        if (g.Effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var fx in g.Effects)
        {
            if (fx.ParticleCount == 0) continue;
            BeginBlendMode(fx.Emissive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (ref readonly var p in fx.Particles)
            {
                float t = p.Progress;
                var c = MotoRua.Engine.Color.Lerp(fx.StartColor, fx.EndColor, t);
                DrawBillboard(glCam, particleTexture, GlSpace.Point(p.Position), MathEx.Lerp(fx.StartSize, fx.EndSize, t), GlSpace.Color(c));
            }
            EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Frees the GPU copies of a mesh the game no longer uses.</summary>
    public void Forget(Mesh mesh) => meshes.Forget(mesh);

    /// <inheritdoc/>
    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
        litInstanced.Dispose();
        shadows.Dispose();
        post.Dispose();
        UnloadShader(sky);
        UnloadTexture(particleTexture);
    }
}
