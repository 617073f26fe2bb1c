using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// What the renderer draws, as the scene keeps it: the enabled renderers, lights, cameras,
/// post-processing volumes and effects, the quality level and the look of the sky and fog.
/// Components add and remove themselves as they are enabled and disabled.
/// </summary>
public sealed class Graphics
{
    /// <summary>Enabled mesh renderers on active nodes.</summary>
    public List<MeshRenderer> Renderers { get; } = new();
    /// <summary>Enabled lights.</summary>
    public List<Light> Lights { get; } = new();
    /// <summary>Enabled cameras.</summary>
    public List<Camera> Cameras { get; } = new();
    /// <summary>Enabled post-processing volumes.</summary>
    public List<PostProcessVolume> Volumes { get; } = new();
    /// <summary>Enabled particle effects.</summary>
    public List<ParticleEffect> Effects { get; } = new();

    /// <summary>The graphics quality level.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Whether the window fills the screen; the window follows changes made while it is open.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Size of the screen in pixels; the window sets it each frame (1280×720 until then).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Ambient light from above.</summary>
    public Color AmbientSky { get; set; } = new(0.52f, 0.58f, 0.68f);
    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; set; } = new(0.36f, 0.33f, 0.3f);
    /// <summary>Sky colour straight up.</summary>
    public Color SkyZenith { get; set; } = new(0.25f, 0.47f, 0.85f);
    /// <summary>Sky colour at the horizon (also the fog colour).</summary>
    public Color SkyHorizon { get; set; } = new(0.72f, 0.82f, 0.92f);
    /// <summary>Exponential fog density per metre; 0 for none.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>The main camera: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
                if (c.Node.Tag == Camera.MainCameraTag) return c;
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The sun: the first enabled directional light.</summary>
    public Light? Sun => Lights.Find(l => l.Type == LightType.Directional);

    /// <summary>The volume in effect this frame, or null when none is active or the quality level turns them off.</summary>
    public PostProcessVolume? ActiveVolume => Quality.Current.PostProcessing && Volumes.Count > 0 ? Volumes[^1] : null;
}
