namespace MotoRua.Engine;

/// <summary>Makes voices heard. The audio model calls it from the main thread only.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether a sound device is open; false for the null backend.</summary>
    bool IsReady { get; }

    /// <summary>A voice starts.</summary>
    void Start(AudioVoice voice);

    /// <summary>Once per frame for each voice that plays (gain, pitch, pan and pause may have changed).</summary>
    void Update(AudioVoice voice);

    /// <summary>A voice ends (stopped or finished).</summary>
    void Stop(AudioVoice voice);
}

/// <summary>The backend when there is no sound device: silent, while the model's clocks keep running.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <inheritdoc/>
    public bool IsReady => false;
    /// <inheritdoc/>
    public void Start(AudioVoice voice) { }
    /// <inheritdoc/>
    public void Update(AudioVoice voice) { }
    /// <inheritdoc/>
    public void Stop(AudioVoice voice) { }
    /// <inheritdoc/>
    public void Dispose() { }
}
