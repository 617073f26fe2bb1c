using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The motorbike's sounds, made in code: the four engine loops of a small four-stroke single, the horn,
/// the scrape loop, a part breaking off, an impact and the rider's cry of pain.
/// An engine loop is a train of firing pulses, one every two crank turns (rpm / 120 per second): each
/// pulse is a pressure kick, a short burst of exhaust noise and two damped resonances of the pipe and
/// body, with a little cycle-to-cycle jitter in timing and strength. Loops are laid out on a circle
/// (pulse tails and filter memory wrap round to the start), so they repeat without a click.
/// Every clip is built once, on first use, and is the same on every run.
/// </summary>
public static class MotoSounds
{
    /// <summary>Sample rate of every clip.</summary>
    public const int Rate = 22050;

    /// <summary>Crank speed of the idle loop.</summary>
    public const float IdleRpm = 1500f;

    /// <summary>Crank speed of the accelerating loop at pitch 1.</summary>
    public const float AccelRpm = 6500f;

    /// <summary>Crank speed of the slowing-down loop.</summary>
    public const float ReduceRpm = 3600f;

    /// <summary>Crank speed at the rev limiter.</summary>
    public const float LimiterRpm = 9000f;

    private static readonly Lazy<AudioClip> idle = new(() => EngineLoop(new EngineTone("EngineIdle", IdleRpm, 2.0f)
    {
        Load = 0.5f, Noise = 0.35f, Cutoff = 1400f, PipeHz = 85f, BodyHz = 310f, Jitter = 0.05f, Seed = 11,
    }));

    private static readonly Lazy<AudioClip> accel = new(() => EngineLoop(new EngineTone("EngineAccel", AccelRpm, 1.5f)
    {
        Load = 1f, Noise = 0.6f, Cutoff = 3200f, PipeHz = 150f, BodyHz = 520f, Jitter = 0.025f, Seed = 12,
    }));

    // Off the throttle the cylinder fires weakly and now and then a lean cycle pops in the pipe.
    private static readonly Lazy<AudioClip> reduce = new(() => EngineLoop(new EngineTone("EngineReduce", ReduceRpm, 2.0f)
    {
        Load = 0.35f, Noise = 0.45f, Cutoff = 1800f, PipeHz = 120f, BodyHz = 430f, Jitter = 0.06f, Seed = 13,
        Gain = (i, rng) => rng.NextDouble() < 0.08 ? 2.6f : 0.55f + 0.45f * (float)rng.NextDouble(),
    }));

    // The limiter cuts the spark for a couple of cycles every few firings: the engine stutters at about 12 Hz.
    private static readonly Lazy<AudioClip> revLimiter = new(() => EngineLoop(new EngineTone("EngineRevLimiter", LimiterRpm, 1.2f)
    {
        Load = 1f, Noise = 0.7f, Cutoff = 3800f, PipeHz = 170f, BodyHz = 600f, Jitter = 0.02f, Seed = 14,
        Gain = (i, rng) => i % 6 >= 4 ? 0.08f : 1f,
    }));

    private static readonly Lazy<AudioClip> horn = new(BuildHorn);
    private static readonly Lazy<AudioClip> scrape = new(BuildScrape);
    private static readonly Lazy<AudioClip> partBreak = new(BuildPartBreak);
    private static readonly Lazy<AudioClip> impact = new(BuildImpact);
    private static readonly Lazy<AudioClip> pain = new(BuildPain);

    /// <summary>Idle loop, 1500 rpm.</summary>
    public static AudioClip Idle => idle.Value;

    /// <summary>Accelerating loop, 6500 rpm at pitch 1 (the engine sound plays it faster as the revs rise).</summary>
    public static AudioClip Accelerating => accel.Value;

    /// <summary>Slowing-down loop: engine braking at 3600 rpm with the odd pop.</summary>
    public static AudioClip SlowingDown => reduce.Value;

    /// <summary>Rev-limiter loop: 9000 rpm, stuttering on the ignition cut.</summary>
    public static AudioClip RevLimiter => revLimiter.Value;

    /// <summary>The four engine loops in sound-state order (idle, accelerating, slowing down, rev limiter).</summary>
    public static IReadOnlyList<AudioClip> EngineLoops => [Idle, Accelerating, SlowingDown, RevLimiter];

    /// <summary>Electric disc horn, 0.6 s.</summary>
    public static AudioClip Horn => horn.Value;

    /// <summary>Metal and plastic dragging on asphalt, a loop.</summary>
    public static AudioClip Scrape => scrape.Value;

    /// <summary>A part cracking off and clattering away.</summary>
    public static AudioClip PartBreak => partBreak.Value;

    /// <summary>A heavy body hitting the ground.</summary>
    public static AudioClip Impact => impact.Value;

    /// <summary>The rider's cry of pain.</summary>
    public static AudioClip Pain => pain.Value;

    /// <summary>What one engine loop sounds like.</summary>
    private sealed record EngineTone(string Name, float Rpm, float Seconds)
    {
        /// <summary>Strength of combustion: brighter kick and longer noise burst with more load.</summary>
        public float Load { get; init; } = 1f;
        /// <summary>Level of the exhaust noise burst relative to the kick.</summary>
        public float Noise { get; init; } = 0.5f;
        /// <summary>Low-pass of the whole sound (the muffler).</summary>
        public float Cutoff { get; init; } = 2500f;
        /// <summary>Exhaust pipe resonance.</summary>
        public float PipeHz { get; init; } = 120f;
        /// <summary>Engine body and header resonance.</summary>
        public float BodyHz { get; init; } = 400f;
        /// <summary>Relative cycle-to-cycle timing spread.</summary>
        public float Jitter { get; init; } = 0.03f;
        public int Seed { get; init; } = 1;
        /// <summary>Strength of firing i (misfires, pops, ignition cut); default a ±15 % spread.</summary>
        public Func<int, Random, float> Gain { get; init; } = (_, rng) => 0.85f + 0.3f * (float)rng.NextDouble();
    }

    private static AudioClip EngineLoop(EngineTone tone)
    {
        var rng = new Random(tone.Seed);
        double period = 120.0 / tone.Rpm;
        int cycles = Math.Max(1, (int)Math.Round(tone.Seconds / period));
        int length = (int)Math.Round(cycles * period * Rate);

        // Jittered firing times, scaled so the cycles fill the loop exactly.
        var spans = new double[cycles];
        for (int i = 0; i < cycles; i++) spans[i] = 1 + tone.Jitter * (2 * rng.NextDouble() - 1);
        double scale = length / spans.Sum();

        var s = new float[length];
        double at = 0;
        for (int i = 0; i < cycles; i++)
        {
            float gain = tone.Gain(i, rng);
            // The pipe and body notes drift a little from cycle to cycle with the gas temperature.
            float pipe = tone.PipeHz * (1f + 0.04f * (float)(2 * rng.NextDouble() - 1));
            float body = tone.BodyHz * (1f + 0.07f * (float)(2 * rng.NextDouble() - 1));
            AddFiring(s, (int)at, gain, tone, pipe, body, rng);
            at += spans[i] * scale;
        }

        // A faint continuous mechanical rustle (valves, chain) under the pulses.
        var rustle = Synth.Noise((float)length / Rate, tone.Seed + 100, 0.02f, Rate);
        for (int i = 0; i < length; i++) s[i] += rustle[i];

        s = Synth.Circular(s, x => Synth.LowPass(x, tone.Cutoff, Rate));
        s = Synth.Circular(s, x => Synth.HighPass(x, 30f, Rate));
        return Synth.Clip(tone.Name, Synth.Normalize(s, 0.8f), Rate);
    }

    /// <summary>Adds one firing at <paramref name="start"/>, its tail wrapping round the end of the loop.</summary>
    private static void AddFiring(float[] s, int start, float gain, EngineTone tone, float pipeHz, float bodyHz, Random rng)
    {
        int tail = Math.Min(s.Length, (int)(0.09f * Rate));
        float kick = 0.0004f + 0.0006f * (1f - tone.Load);
        float burst = 0.004f + 0.01f * tone.Load;
        for (int k = 0; k < tail; k++)
        {
            float t = (float)k / Rate;
            float pressure = t / kick * MathF.Exp(1f - t / kick);
            float noise = tone.Noise * (float)(2 * rng.NextDouble() - 1) * MathF.Exp(-t / burst);
            float pipe = 0.9f * MathF.Sin(MathF.Tau * pipeHz * t) * MathF.Exp(-t / 0.018f);
            float body = 0.35f * MathF.Sin(MathF.Tau * bodyHz * t) * MathF.Exp(-t / 0.006f);
            s[(start + k) % s.Length] += gain * (pressure + noise + pipe + body);
        }
    }

    /// <summary>Two-pole band-pass resonator in place (peak gain 1 at <paramref name="hz"/>).</summary>
    private static float[] Resonate(float[] s, float hz, float q)
    {
        double w = Math.Tau * hz / Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            s[i] = (float)y;
        }
        return s;
    }

    private static float[] Scale(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    private static AudioClip BuildHorn()
    {
        // A disc horn buzzes at about 420 Hz; its diaphragm rings near 2.4 kHz.
        var buzz = Synth.Mix(Synth.Tone(Waveform.Square, 420f, 0.6f, 0.6f, Rate), Synth.Tone(Waveform.Saw, 423f, 0.6f, 0.4f, Rate));
        var ring = Resonate((float[])buzz.Clone(), 2400f, 4f);
        var s = Synth.Mix(Synth.LowPass(buzz, 3000f, Rate), ring);
        Synth.Envelope(s, 0.01f, 0.05f, 0.85f, 0.05f, Rate);
        return Synth.Clip("Horn", Synth.Normalize(s, 0.8f), Rate);
    }

    private static AudioClip BuildScrape()
    {
        const float seconds = 1.2f;
        var s = Synth.Noise(seconds, 21, 1f, Rate);
        // Grit: the contact catches and lets go dozens of times a second.
        var rng = new Random(22);
        var grit = new float[s.Length];
        for (int i = 0; i < grit.Length; i++) grit[i] = rng.NextDouble() < 0.004 ? 1f : 0f;
        grit = Synth.Circular(grit, x => Synth.LowPass(x, 40f, Rate));
        float gritPeak = grit.Max();
        for (int i = 0; i < s.Length; i++) s[i] *= 0.35f + 0.65f * grit[i] / gritPeak;
        var bright = Synth.Circular(s, x => Resonate(x, 3200f, 2f));
        var mid = Synth.Circular(s, x => Resonate(x, 1400f, 3f));
        return Synth.Clip("Scrape", Synth.Normalize(Synth.Mix(bright, mid), 0.7f), Rate);
    }

    private static AudioClip BuildPartBreak()
    {
        var s = new float[Synth.Samples(0.8f, Rate)];
        var rng = new Random(31);
        // The crack, then the piece bouncing a few times, each bounce quieter.
        float[] times = [0f, 0.18f, 0.33f, 0.45f, 0.55f];
        for (int b = 0; b < times.Length; b++)
        {
            float level = b == 0 ? 1f : 0.5f / b;
            int at = Synth.Samples(times[b], Rate);
            float hz = 900f + 1800f * (float)rng.NextDouble();
            for (int k = 0; at + k < s.Length && k < Rate / 8; k++)
            {
                float t = (float)k / Rate;
                float crack = (float)(2 * rng.NextDouble() - 1) * MathF.Exp(-t / (b == 0 ? 0.012f : 0.004f));
                float ring = MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t / 0.03f) * 0.5f;
                s[at + k] += level * (crack + ring);
            }
        }
        return Synth.Clip("PartBreak", Synth.Normalize(Synth.LowPass(s, 6000f, Rate), 0.8f), Rate);
    }

    private static AudioClip BuildImpact()
    {
        var thud = Synth.Sweep(Waveform.Sine, 110f, 40f, 0.35f, 1f, Rate);
        var crunch = Synth.LowPass(Synth.Noise(0.35f, 41, 0.8f, Rate), 1500f, Rate);
        for (int i = 0; i < thud.Length; i++)
        {
            float t = (float)i / Rate;
            thud[i] *= MathF.Exp(-t / 0.09f);
            crunch[i] *= MathF.Exp(-t / 0.03f);
        }
        return Synth.Clip("Impact", Synth.Normalize(Synth.Mix(thud, crunch), 0.9f), Rate);
    }

    private static AudioClip BuildPain()
    {
        // "Ai!": a voice falling from 240 to 170 Hz, its formants gliding from "a" to "i".
        int n = Synth.Samples(0.45f, Rate);
        var voice = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float pitch = 240f - 70f * u + 4f * MathF.Sin(MathF.Tau * 6f * i / Rate);
            phase += pitch / Rate;
            voice[i] = Synth.Wave(Waveform.Saw, phase);
        }
        // The formants glide: the voice is filtered at a few fixed settings and cross-faded between them.
        const int settings = 8;
        var filtered = new float[settings][];
        for (int p = 0; p < settings; p++)
        {
            float u = (float)p / (settings - 1);
            var f1 = Resonate((float[])voice.Clone(), MathEx.Lerp(800f, 300f, u), 6f);
            var f2 = Resonate((float[])voice.Clone(), MathEx.Lerp(1200f, 2300f, u), 8f);
            filtered[p] = Synth.Mix(f1, Scale(f2, 0.6f));
        }
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n * (settings - 1);
            int p = Math.Min((int)x, settings - 2);
            s[i] = MathEx.Lerp(filtered[p][i], filtered[p + 1][i], x - p);
        }
        Synth.Envelope(s, 0.03f, 0.1f, 0.8f, 0.15f, Rate);
        return Synth.Clip("Pain", Synth.Normalize(s, 0.8f), Rate);
    }
}
