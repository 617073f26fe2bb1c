namespace MotoRua.Engine;

/// <summary>A mono sound as samples in [-1, 1].</summary>
public sealed class AudioClip
{
    /// <summary>A clip from its samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>The samples, one channel.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
