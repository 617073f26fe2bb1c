namespace MotoRua.Engine;

/// <summary>
/// One sound being played: the source's clip or a one-shot. The audio model keeps its clock, so
/// whether it is still playing does not depend on a sound device; a backend only makes it heard.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
    }

    /// <summary>
    /// Makes a finished voice play <paramref name="clip"/> from the start, so a source switching clips or
    /// playing one-shots allocates nothing.
    /// </summary>
    internal void Reuse(AudioClip clip, bool loop, float volumeScale = 1f)
    {
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        Position = 0;
        Gain = 0f;
        Pitch = 1f;
        Pan = 0f;
        Paused = false;
        Held = false;
        BackendState = null;
    }

    /// <summary>The source it plays from.</summary>
    public AudioSource Source { get; }
    /// <summary>What it plays.</summary>
    public AudioClip Clip { get; private set; }
    /// <summary>Starts over at the end.</summary>
    public bool Loop { get; internal set; }
    /// <summary>Extra volume factor of a one-shot.</summary>
    public float VolumeScale { get; private set; }
    /// <summary>Playback position in seconds of the clip.</summary>
    public double Position { get; internal set; }
    /// <summary>Loudness after volume, mute, master volume and distance, 0..1.</summary>
    public float Gain { get; internal set; }
    /// <summary>Speed factor (also raises the tone).</summary>
    public float Pitch { get; internal set; } = 1f;
    /// <summary>Left (-1) to right (+1) placement relative to the listener.</summary>
    public float Pan { get; internal set; }
    /// <summary>Held in place by its source.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Silent and held in place now: paused by its source or with the whole scene's sound (what a backend plays by).</summary>
    public bool Held { get; internal set; }
    /// <summary>Whatever the backend keeps for it.</summary>
    public object? BackendState { get; set; }
}
