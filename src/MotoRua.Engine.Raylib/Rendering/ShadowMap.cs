using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// The sun's depth map: an orthographic view along the sun over a box that follows the camera,
/// snapped to whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private RenderTexture2D target;
    private readonly Shader depth, depthInstanced;
    private Raylib_cs.Material depthMat, depthInstancedMat;

    public ShadowMap()
    {
        depth = LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthInstanced = LoadShaderFromMemory(ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        depthMat = LoadMaterialDefault();
        depthMat.Shader = depth;
        depthInstancedMat = LoadMaterialDefault();
        depthInstancedMat.Shader = depthInstanced;
    }

    public int Size { get; private set; }
    public Texture2D Texture => target.Depth;
    public Matrix4x4 LightVP { get; private set; }

    private bool Ensure(int size)
    {
        if (Size == size && target.Id != 0) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // BeginTextureMode takes the viewport from .Texture, so it carries the size though it has no colour.
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = tex, Width = size, Height = size, Mipmaps = 1 },
        };
        Size = size;
        if (!ok) Release();
        return ok;
    }

    /// <summary>Renders the casters into the map; false when the map could not be made.</summary>
    public bool Render(RenderList list, Vector3 sunDirGl, Vector3 focusWorld, float distance, int size, MeshCache meshes, Matrix4x4[] scratch)
    {
        if (!Begin(sunDirGl, focusWorld, distance, size)) return false;
        foreach (var b in list.ShadowCasters)
        {
            if (meshes.Get(b.Mesh, b.SubMesh) is not { } m) continue;
            SceneRenderer.DrawBatch(m, b, depthMat, depthInstancedMat, scratch);
        }
        End();
        return true;
    }

    /// <summary>The benchmark's baseline: every item into the map with its own draw call, nothing culled.</summary>
    public bool RenderEach(IReadOnlyList<(Mesh Mesh, Material[] Materials, Matrix4x4 World)> items, Vector3 sunDirGl, Vector3 focusWorld,
        float distance, int size, MeshCache meshes)
    {
        if (!Begin(sunDirGl, focusWorld, distance, size)) return false;
        foreach (var (mesh, _, world) in items)
        {
            var m = GlSpace.ToRaylib(world);
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
                if (meshes.Get(mesh, s) is { } gpu) DrawMesh(gpu, depthMat, m);
        }
        End();
        return true;
    }

    // Points the sun's orthographic view at the box around the focus and starts drawing into the map.
    private bool Begin(Vector3 sunDirGl, Vector3 focusWorld, float distance, int size)
    {
        if (!Ensure(size)) return false;
        var focus = GlSpace.Point(focusWorld);
        // Snap the box to texel steps along its own axes.
        var up = MathF.Abs(sunDirGl.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sunDirGl, up));
        var realUp = Vector3.Cross(right, sunDirGl);
        float texel = distance / size;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel, y = MathF.Round(Vector3.Dot(focus, realUp) / texel) * texel;
        float z = Vector3.Dot(focus, sunDirGl);
        focus = right * x + realUp * y + sunDirGl * z;
        var cam = new Camera3D(focus - sunDirGl * 100f, focus, realUp, distance, CameraProjection.Orthographic);

        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1, 220);
        BeginMode3D(cam);
        LightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        return true;
    }

    private static void End()
    {
        EndMode3D();
        EndTextureMode();
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
        target = default;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        UnloadShader(depth);
        UnloadShader(depthInstanced);
        MemFree(depthMat.Maps);
        MemFree(depthInstancedMat.Maps);
    }
}
