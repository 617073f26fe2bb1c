using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// The scene's audio: every enabled <see cref="AudioSource"/>, the backend that makes them heard and
/// the master volume. Once per frame, after the late pass, it advances each voice's clock, ends
/// finished one-time sounds and hands gain, pitch and pan (from the listener, the main camera) to the backend.
/// </summary>
public sealed class AudioSystem
{
    private readonly Graphics graphics;
    private IAudioBackend backend = new NullAudioBackend();

    internal AudioSystem(Graphics graphics) => this.graphics = graphics;
    // Room for a town's traffic at its busiest from the start: more cars about than ever before grew both
    // lists mid-ride (0.5 to 1 KB).
    private const int Room = 512;
    private readonly List<AudioVoice> voices = new(Room);

    /// <summary>The enabled sources.</summary>
    public List<AudioSource> Sources { get; } = new(Room);

    /// <summary>What makes the sound; the null backend until a device is opened.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            foreach (var v in voices) backend.Stop(v);
            backend = value ?? new NullAudioBackend();
            foreach (var v in voices) backend.Start(v);
        }
    }

    /// <summary>Holds every voice where it is (the game's pause); they carry on when it is cleared.</summary>
    public bool Paused { get; set; }

    /// <summary>Factor on every sound, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices playing now.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>
    /// Loudness factor of a 3D source at <paramref name="distance"/>: 1 up to <paramref name="min"/>, then
    /// falling as min / distance, reaching 0 at <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        // Inverse distance, tapered so it meets zero at the far end instead of stopping with a jump.
        float inv = min / distance;
        float edge = min / max;
        return Math.Clamp((inv - edge) / (1f - edge), 0f, 1f);
    }

    internal void StartVoice(AudioVoice v)
    {
        voices.Add(v);
        v.Held = v.Paused || Paused;
        Refresh(v, ListenerPose());
        backend.Start(v);
    }

    internal void EndVoice(AudioVoice v)
    {
        if (voices.Remove(v)) backend.Stop(v);
    }

    /// <summary>Advances every voice by <paramref name="dt"/> seconds.</summary>
    internal void Update(float dt)
    {
        var listener = ListenerPose();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var src = v.Source;
            v.Held = v.Paused || Paused;
            if (!v.Held) v.Position += dt * Math.Max(0f, src.Pitch);
            double length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (v.Loop && length > 0) v.Position %= length;
                else
                {
                    voices.RemoveAt(i);
                    backend.Stop(v);
                    if (src.main == v) src.MainEnded(v);
                    else src.OneShotEnded(v);
                    continue;
                }
            }
            Refresh(v, listener);
            backend.Update(v);
        }
    }

    private (Vector3 Position, Vector3 Right)? ListenerPose()
    {
        var cam = graphics.MainCamera;
        return cam == null ? null : (cam.Node.Position, cam.Node.Right);
    }

    private void Refresh(AudioVoice v, (Vector3 Position, Vector3 Right)? listener)
    {
        var src = v.Source;
        v.Pitch = Math.Max(0f, src.Pitch);
        float gain = src.Mute ? 0f : Math.Clamp(src.Volume * v.VolumeScale, 0f, 1f) * MasterVolume;
        float pan = 0f;
        if (src.SpatialBlend > 0f && listener is { } l)
        {
            var to = src.Node.Position - l.Position;
            float d = to.Length();
            gain *= MathEx.Lerp(1f, Attenuation(d, src.MinDistance, src.MaxDistance), src.SpatialBlend);
            if (d > 1e-3f) pan = Vector3.Dot(to / d, l.Right) * src.SpatialBlend;
        }
        v.Gain = gain;
        v.Pan = pan;
    }
}
