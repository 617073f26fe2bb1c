/*
 * Compiles the lit shader around a given vertex source and feeds it the values it draws with. Call
 * SetFrame once the frame's lighting is known, then SetSurface before drawing with each engine
 * material, since all surfaces share the one raylib material and overwrite each other's colour,
 * emission and gloss. SetSurface remembers the last emission and gloss to skip repeated uploads,
 * and SetFrame clears that memory. FrameLighting carries the frame's values, already in GL space,
 * to both variants.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// One compiled variant of the lit shader (plain or instanced) with its uniform locations and the
/// raylib material that carries it and the shadow map.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int locEmission, locGloss, locCamPos, locSunDir, locSunColor, locAmbSky, locAmbGround,
        locFogColor, locFogDensity, locFogEnd, locShadowOn, locShadowTexel, locPcf, locLightVP, locLampCount, locLampPos, locLampColor, locLampDir;
    /// <summary>
    /// Starting at -1 forces the first upload: gloss is clamped to 0..1 before the comparison, so
    /// it can't match.
    /// </summary>
    private Vector3 lastEmission = new(-1);
    private float lastGloss = -1;

    public LitShader(string vertex, bool instanced)
    {
        Shader = LoadShaderFromMemory(vertex, ShaderSources.LitFragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the raylib warnings above)");
        // Raylib's instanced drawing reads the per-instance matrices through the model matrix
        // slot, so that slot must hold the attribute's location rather than a uniform's.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        // Ties the sampler to the occlusion slot, so raylib binds whatever texture SetFrame puts
        // in that map when it draws the material.
        Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = GetShaderLocation(Shader, "shadowMap");
        // A uniform the compiler dropped gives -1, which raylib's setters ignore.
        int L(string n) => GetShaderLocation(Shader, n);
        (locEmission, locGloss, locCamPos, locSunDir, locSunColor) = (L("emission"), L("gloss"), L("camPos"), L("sunDir"), L("sunColor"));
        (locAmbSky, locAmbGround, locFogColor, locFogDensity, locFogEnd) = (L("ambSky"), L("ambGround"), L("fogColor"), L("fogDensity"), L("fogEnd"));
        (locShadowOn, locShadowTexel, locPcf, locLightVP) = (L("shadowOn"), L("shadowTexel"), L("pcf"), L("lightVP"));
        (locLampCount, locLampPos, locLampColor, locLampDir) = (L("lampCount"), L("lampPos"), L("lampColor"), L("lampDir"));
        // The default material brings its own allocated map array, which Dispose frees; only its
        // shader is replaced.
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;
    public RlMaterial Material;

    /// <summary>The uniforms that stay the same for a whole frame.</summary>
    public void SetFrame(in FrameLighting f)
    {
        SetShaderValue(Shader, locCamPos, f.CamPos, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locSunDir, f.SunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locSunColor, f.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbSky, f.AmbSky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbGround, f.AmbGround, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogDensity, f.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locFogEnd, f.FogEnd, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locShadowOn, f.ShadowOn ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(Shader, locShadowTexel, f.ShadowTexel, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locPcf, f.Pcf, ShaderUniformDataType.Int);
        SetShaderValueMatrix(Shader, locLightVP, f.LightVP);
        SetShaderValue(Shader, locLampCount, f.LampCount, ShaderUniformDataType.Int);
        // Without lamps the arrays are not read, so they may be unset; otherwise each needs at
        // least LampCount elements. Entries past the count keep old values in the shader.
        if (f.LampCount > 0)
        {
            SetShaderValueV(Shader, locLampPos, f.LampPos, ShaderUniformDataType.Vec4, f.LampCount);
            SetShaderValueV(Shader, locLampColor, f.LampColor, ShaderUniformDataType.Vec4, f.LampCount);
            SetShaderValueV(Shader, locLampDir, f.LampDir, ShaderUniformDataType.Vec4, f.LampCount);
        }
        // An empty texture has id 0, which raylib skips when binding maps, so no earlier shadow
        // map stays attached while shadows are off.
        Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = f.ShadowOn ? f.ShadowMap : default;
        // Makes the next SetSurface upload both values again, whatever the previous frame left.
        lastGloss = -1;
        lastEmission = new Vector3(-1);
    }

    /// <summary>Points the material at an engine material's colour, emission and shininess.</summary>
    public void SetSurface(MotoRua.Engine.Material m)
    {
        // Needs no cache: raylib sends the albedo colour itself with each draw of the material.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(m.Color);
        // Emission is not clamped, unlike the albedo colour, so a channel of 2 reaches the shader
        // as 2; alpha is dropped.
        var e = GlSpace.Rgb(m.EmissionColor);
        if (e != lastEmission)
        {
            SetShaderValue(Shader, locEmission, e, ShaderUniformDataType.Vec3);
            lastEmission = e;
        }
        float g = Math.Clamp(m.Glossiness, 0f, 1f);
        if (g != lastGloss)
        {
            SetShaderValue(Shader, locGloss, g, ShaderUniformDataType.Float);
            lastGloss = g;
        }
    }

    public void Dispose()
    {
        // Not UnloadMaterial: it would also unload the shadow map bound in a map slot.
        Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        // Also releases the location array that the Shader field and the material's copy both
        // point to, so neither can be used afterwards.
        UnloadShader(Shader);
        MemFree(Material.Maps);
    }
}

/// <summary>Per-frame lighting in GL space, shared by both lit shader variants.</summary>
internal struct FrameLighting
{
    public Vector3 CamPos, SunDir, SunColor, AmbSky, AmbGround, FogColor;
    public float FogDensity, ShadowTexel;
    /// <summary>Where the fog has closed completely: the draw distance.</summary>
    public float FogEnd;
    public bool ShadowOn;
    public int Pcf, LampCount;
    public Matrix4x4 LightVP;
    public Texture2D ShadowMap;
    /// <summary>
    /// Parallel arrays: element i of each belongs to the same lamp, and only the first LampCount
    /// are uploaded.
    /// </summary>
    public Vector4[] LampPos, LampColor, LampDir;
}
