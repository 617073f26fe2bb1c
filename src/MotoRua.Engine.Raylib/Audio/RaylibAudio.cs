using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// Plays the engine's voices on the sound device. Each voice streams its clip through a raylib
/// audio stream refilled every frame, which gives looping, smooth pitch changes and panning with
/// one mechanism. Open it with <see cref="TryOpen"/>: without a device the game gets the null backend.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int StreamRate = 44100;
    private const int BufferFrames = 2048;
    /// <summary>Voices beyond this many play silently (their clocks still run).</summary>
    public const int MaxStreams = 32;

    private sealed class Voice
    {
        public AudioStream Stream;
        public double Read;
        public bool Paused;
    }

    private readonly List<Voice> live = new(MaxStreams);
    // Wrappers of streams that stopped, used again so starting a sound allocates nothing managed; all made at
    // the start, so the first car horn heard minutes in allocates nothing either.
    private readonly Stack<Voice> spare = new(MaxStreams);
    private readonly float* buffer;

    private RaylibAudio()
    {
        buffer = (float*)NativeMemory.Alloc(BufferFrames * sizeof(float));
        for (int i = 0; i < MaxStreams; i++) spare.Push(new Voice());
    }

    /// <summary>Opens the sound device; null (with a log line) when there is none.</summary>
    public static IAudioBackend TryOpen(Log log)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Info("no sound device could be opened; the game runs silent");
            return new NullAudioBackend();
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        return new RaylibAudio();
    }

    /// <inheritdoc/>
    public bool IsReady => IsAudioDeviceReady();

    /// <inheritdoc/>
    public void Start(AudioVoice voice)
    {
        if (live.Count >= MaxStreams) return;
        var s = LoadAudioStream(StreamRate, 32, 1);
        if (!IsAudioStreamValid(s)) return;
        var v = spare.TryPop(out var old) ? old : new Voice();
        v.Stream = s;
        v.Read = voice.Position * voice.Clip.SampleRate;
        v.Paused = false;
        voice.BackendState = v;
        live.Add(v);
        Apply(voice, v);
        Refill(voice, v);
        PlayAudioStream(s);
    }

    /// <inheritdoc/>
    public void Update(AudioVoice voice)
    {
        if (voice.BackendState is not Voice v) return;
        Apply(voice, v);
        if (!voice.Held) Refill(voice, v);
    }

    private static void Apply(AudioVoice voice, Voice v)
    {
        SetAudioStreamVolume(v.Stream, voice.Gain);
        SetAudioStreamPan(v.Stream, Math.Clamp(0.5f + voice.Pan * 0.5f, 0f, 1f));
        if (voice.Held != v.Paused)
        {
            v.Paused = voice.Held;
            if (v.Paused) PauseAudioStream(v.Stream);
            else ResumeAudioStream(v.Stream);
        }
    }

    // Resamples the clip at the voice's pitch into each buffer the device has used up.
    private void Refill(AudioVoice voice, Voice v)
    {
        var samples = voice.Clip.Samples;
        int n = samples.Length;
        double step = voice.Pitch * voice.Clip.SampleRate / StreamRate;
        while (IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < BufferFrames; i++)
            {
                if (v.Read >= n && voice.Loop && n > 0) v.Read %= n;
                int i0 = (int)v.Read;
                float s = 0f;
                if (i0 < n)
                {
                    float a = samples[i0], b = i0 + 1 < n ? samples[i0 + 1] : (voice.Loop ? samples[0] : 0f);
                    s = a + (b - a) * (float)(v.Read - i0);
                }
                buffer[i] = s;
                v.Read += step;
            }
            UpdateAudioStream(v.Stream, buffer, BufferFrames);
        }
    }

    /// <inheritdoc/>
    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not Voice v) return;
        StopAudioStream(v.Stream);
        UnloadAudioStream(v.Stream);
        live.Remove(v);
        voice.BackendState = null;
        spare.Push(v);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var v in live) UnloadAudioStream(v.Stream);
        live.Clear();
        NativeMemory.Free(buffer);
        CloseAudioDevice();
    }
}
