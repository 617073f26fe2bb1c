namespace MotoRua.Engine;

/// <summary>
/// A sound source on a node: plays its <see cref="Clip"/> (looping or once) and any number of
/// one-shots. 3D sources get quieter with distance from the main camera. <see cref="IsPlaying"/>
/// is honest without a sound device too: a clip played once stops after its length divided by the pitch.
/// </summary>
public sealed class AudioSource : Component
{
    internal AudioVoice? main;
    internal readonly List<AudioVoice> oneShots = new();
    // One-shots that are over, played again by the next ones: a source allocates a voice per one-shot it
    // ever plays at the same time, not per one-shot.
    private readonly Stack<AudioVoice> spareOneShots = new();

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            // Its voice is made with the content, not at the first Play: a horn first sounding minutes into the
            // game (a traffic vehicle's first life) then allocates nothing.
            if (value != null && main == null) spare ??= new AudioVoice(this, value, Loop, 1f);
        }
    }
    private AudioClip? clip;
    /// <summary>Play the clip over and over.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null) main.Loop = value;
        }
    }
    private bool loop;
    /// <summary>Loudness 0..1.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Speed and tone factor; values at or below 0 hold the sound still.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Silenced, while still playing on.</summary>
    public bool Mute { get; set; }
    /// <summary>Start the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>0 plays at the same loudness everywhere (2D), 1 fades with distance (3D).</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Up to this distance a 3D source is at full volume, metres.</summary>
    public float MinDistance { get; set; } = 2f;
    /// <summary>Beyond this distance a 3D source is silent, metres.</summary>
    public float MaxDistance { get; set; } = 120f;

    /// <summary>Whether the clip (or a one-shot) is playing; a paused clip counts as not playing.</summary>
    public bool IsPlaying => (main != null && !main.Paused) || oneShots.Count > 0;

    /// <summary>Playback position of the clip in seconds (0 when stopped).</summary>
    public float Time => main == null ? 0f : (float)main.Position;

    /// <summary>Plays the clip from the start (restarting it if it plays).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || Node == null || !IsActiveAndEnabled) return;
        // The clip's last voice is over (the engine sounds switch clips all the time): play on it again.
        if (spare != null) spare.Reuse(Clip, Loop);
        main = spare ?? new AudioVoice(this, Clip, Loop, 1f);
        spare = null;
        Scene.Audio.StartVoice(main);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots)
        {
            Scene.Audio.EndVoice(v);
            spareOneShots.Push(v);
        }
        oneShots.Clear();
    }

    /// <summary>Holds the clip where it is.</summary>
    public void Pause()
    {
        if (main != null) main.Paused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (main != null) main.Paused = false;
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        AudioVoice v;
        if (spareOneShots.TryPop(out var spare))
        {
            spare.Reuse(clip, false, volumeScale);
            v = spare;
        }
        else v = new AudioVoice(this, clip, false, volumeScale);
        oneShots.Add(v);
        Scene.Audio.StartVoice(v);
    }

    private void StopMain()
    {
        if (main == null) return;
        Scene.Audio.EndVoice(main);
        spare = main;
        main = null;
    }

    private AudioVoice? spare;

    /// <summary>The clip played once to its end; the next Play plays on its voice.</summary>
    internal void MainEnded(AudioVoice v)
    {
        main = null;
        spare = v;
    }

    /// <summary>A one-shot that played to its end; the next one-shot plays on it.</summary>
    internal void OneShotEnded(AudioVoice v)
    {
        oneShots.Remove(v);
        spareOneShots.Push(v);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Scene.Audio.Sources.Add(this);
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Stop();
        Scene.Audio.Sources.Remove(this);
    }
}
