namespace MotoRua.Engine;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,
    /// <summary>Hollow, buzzy.</summary>
    Square,
    /// <summary>Bright, raspy (engines).</summary>
    Saw,
    /// <summary>Soft, flute-like.</summary>
    Triangle,
}

/// <summary>
/// Makes sounds from code: oscillators, noise, envelopes and simple filters over mono sample arrays,
/// turned into <see cref="AudioClip"/>s. Every function is deterministic for a given seed.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate used unless one is given.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds, int rate = DefaultSampleRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>One cycle's value of a waveform at phase <paramref name="phase"/> (in cycles, any range).</summary>
    public static float Wave(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(p * Math.Tau),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform w, float frequency, float seconds, float amplitude = 1f, int rate = DefaultSampleRate) =>
        Sweep(w, frequency, frequency, seconds, amplitude, rate);

    /// <summary>A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz (phase-continuous).</summary>
    public static float[] Sweep(Waveform w, float from, float to, float seconds, float amplitude = 1f, int rate = DefaultSampleRate)
    {
        var s = new float[Samples(seconds, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double f = from + (to - from) * (double)i / Math.Max(1, s.Length - 1);
            s[i] = amplitude * Wave(w, phase);
            phase += f / rate;
        }
        return s;
    }

    /// <summary>White noise in [-amplitude, amplitude].</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 1f, int rate = DefaultSampleRate)
    {
        var rng = new Random(seed);
        var s = new float[Samples(seconds, rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Shapes the loudness in place: rise over attack, fall to sustain over decay, hold, fall to 0 over the last release seconds.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release, int rate = DefaultSampleRate)
    {
        int a = Samples(attack, rate), d = Samples(decay, rate), r = Samples(release, rate);
        for (int i = 0; i < s.Length; i++)
        {
            float g = i < a ? (float)i / a
                : i < a + d ? 1f - (1f - sustain) * (i - a) / d
                : sustain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < r) g *= (float)fromEnd / r;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>One-pole low-pass filter in place (removes hiss above <paramref name="cutoff"/> Hz).</summary>
    public static float[] LowPass(float[] s, float cutoff, int rate = DefaultSampleRate)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += k * (s[i] - y);
        return s;
    }

    /// <summary>One-pole high-pass filter in place (removes rumble below <paramref name="cutoff"/> Hz).</summary>
    public static float[] HighPass(float[] s, float cutoff, int rate = DefaultSampleRate)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += k * (s[i] - low);
            s[i] -= low;
        }
        return s;
    }

    /// <summary>Adds sounds sample by sample (the result is as long as the longest).</summary>
    public static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>Scales in place so the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float v in s) max = Math.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>
    /// Runs <paramref name="filter"/> over a loop as if it had always been playing: over two laps,
    /// keeping the second, so a filter's memory carries across the seam.
    /// </summary>
    public static float[] Circular(float[] loop, Func<float[], float[]> filter)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        return filter(twice)[loop.Length..];
    }

    /// <summary>The samples as a clip.</summary>
    public static AudioClip Clip(string name, float[] samples, int rate = DefaultSampleRate) => new(name, samples, rate);
}
