using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>How one traffic vehicle's engine sounds.</summary>
/// <param name="Name">Name of the clip.</param>
/// <param name="FiringHz">Firings per second of the loop (a four-cylinder at 1,800 rpm fires 60 times a second).</param>
/// <param name="Brightness">Share of the upper harmonics: a petrol engine hums, a diesel rattles.</param>
/// <param name="Knock">Strength of the diesel's combustion knock on each firing, 0 for petrol.</param>
/// <param name="Cutoff">Low-pass of the exhaust.</param>
/// <param name="Seed">Random seed of the roughness.</param>
public sealed record EngineVoice(string Name, float FiringHz, float Brightness, float Knock, float Cutoff, int Seed);

/// <summary>
/// The traffic's sounds, made in code: a car engine loop per vehicle type, a horn per type and the
/// police siren's wail and yelp. A car engine fires several cylinders per turn, so it is heard as a
/// hum at the firing rate with its harmonics, roughened cycle to cycle, plus exhaust noise; a diesel
/// adds a sharp knock on each firing. Loops hold a whole number of firings and every harmonic a whole
/// number of periods, so they repeat without a click. Each clip is the same on every run.
/// </summary>
public static class VehicleSounds
{
    public const int Rate = 22050;

    private const float LoopSeconds = 2f;

    /// <summary>An engine loop for <paramref name="voice"/>; the engine sound plays it faster with speed.</summary>
    public static AudioClip Engine(EngineVoice voice)
    {
        // A whole, even number of firings of a whole number of samples each: every harmonic, the
        // half-order ones too, then ends the loop where it began.
        int period = Math.Max(1, (int)MathF.Round(Rate / voice.FiringHz));
        int cycles = Math.Max(2, 2 * (int)MathF.Round(Rate * LoopSeconds / period / 2f));
        int n = cycles * period;
        double f = (double)Rate / period;
        var rng = new Random(voice.Seed);
        var s = new float[n];
        // Harmonics of the firing rate and of the half rate (the cylinders never fire quite alike). Together
        // they repeat every two firings, so two are worked out and copied along the loop: the sines of a
        // whole loop took a tenth of a second per engine at launch.
        int block = 2 * period;
        for (int h = 1; h <= 12; h++)
        {
            double amp = (h == 1 ? 1.0 : Math.Pow(voice.Brightness, h - 1) / h * 2.2) * (0.8 + 0.4 * rng.NextDouble());
            double phase = rng.NextDouble() * Math.Tau;
            for (int i = 0; i < block; i++) s[i] += (float)(amp * Math.Sin(Math.Tau * f * h * i / Rate + phase));
            double half = 0.25 * amp;
            double halfPhase = rng.NextDouble() * Math.Tau;
            for (int i = 0; i < block; i++) s[i] += (float)(half * Math.Sin(Math.Tau * f * (h - 0.5) * i / Rate + halfPhase));
        }
        for (int i = block; i < n; i++) s[i] = s[i - block];
        // Each firing a little stronger or weaker than the last, and a breath of exhaust noise with it.
        for (int c = 0; c < cycles; c++)
        {
            float gain = 0.85f + 0.3f * (float)rng.NextDouble();
            for (int k = 0; k < period; k++)
            {
                int i = c * period + k;
                float t = (float)k / Rate;
                float noise = (float)(2 * rng.NextDouble() - 1) * 0.5f * MathF.Exp(-t / 0.004f);
                float knock = voice.Knock * (float)(2 * rng.NextDouble() - 1) * MathF.Exp(-t / 0.0012f);
                s[i] = s[i] * gain + noise + knock;
            }
        }
        s = Synth.Circular(s, x => Synth.LowPass(x, voice.Cutoff, Rate));
        s = Synth.Circular(s, x => Synth.HighPass(x, 25f, Rate));
        return Synth.Clip(voice.Name, Synth.Normalize(s, 0.75f), Rate);
    }

    /// <summary>A car horn: two tones a third or so apart, buzzing through a small trumpet.</summary>
    public static AudioClip Horn(string name, float low, float high, float seconds = 0.7f)
    {
        var buzz = Synth.Mix(Synth.Tone(Waveform.Square, low, seconds, 0.5f, Rate), Synth.Tone(Waveform.Square, high, seconds, 0.4f, Rate),
            Synth.Tone(Waveform.Saw, low * 2.01f, seconds, 0.15f, Rate));
        var s = Synth.LowPass(buzz, 2600f, Rate);
        Synth.Envelope(s, 0.015f, 0.05f, 0.9f, 0.08f, Rate);
        return Synth.Clip(name, Synth.Normalize(s, 0.8f), Rate);
    }

    private static readonly Lazy<AudioClip> wail = new(() => Siren("SirenWail", 620f, 1450f, 4f, 1));
    private static readonly Lazy<AudioClip> yelp = new(() => Siren("SirenYelp", 700f, 1500f, 0.32f, 8));

    /// <summary>The siren's slow wail, rising and falling over four seconds; a loop.</summary>
    public static AudioClip SirenWail => wail.Value;

    /// <summary>The siren's quick yelp, three sweeps a second; a loop.</summary>
    public static AudioClip SirenYelp => yelp.Value;

    // An electronic siren: a square wave sweeping up and down between two pitches, through a horn speaker.
    private static AudioClip Siren(string name, float low, float high, float sweepSeconds, int sweeps)
    {
        int per = Synth.Samples(sweepSeconds, Rate);
        int n = per * sweeps;
        // Up for most of the sweep, then a quicker fall; the pitch is trimmed so each sweep holds a
        // whole number of cycles and the loop joins without a click.
        var step = new double[per];
        double total = 0;
        for (int i = 0; i < per; i++)
        {
            float u = (float)i / per;
            float shape = u < 0.7f ? u / 0.7f : 1f - (u - 0.7f) / 0.3f;
            step[i] = (low + (high - low) * shape) / Rate;
            total += step[i];
        }
        double trim = Math.Round(total) / total;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double inc = step[i % per] * trim;
            phase += inc;
            // A square wave built from its odd harmonics below 9 kHz, so the sweep does not alias; each
            // fades out over the last kilohertz rather than dropping out with a click.
            double v = 0;
            for (int k = 1; k * inc * Rate < 9000.0; k += 2)
                v += Math.Sin(Math.Tau * k * phase) / k * Math.Min(1.0, (9000.0 - k * inc * Rate) / 1000.0);
            s[i] = (float)v;
        }
        s = Synth.Circular(s, x => Synth.LowPass(x, 3200f, Rate));
        return Synth.Clip(name, Synth.Normalize(s, 0.8f), Rate);
    }
}
