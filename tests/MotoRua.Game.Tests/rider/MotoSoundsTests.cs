/*
 * Checks the sample data of the clips in MotoSounds without playing them: peak level and range, a
 * smooth join where a loop wraps, and the firing rhythm of the engine loops. Theories pass clip
 * names, and ByName looks the clip up again inside each test.
 */
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class MotoSoundsTests
{
    public static TheoryData<string> AllClips() =>
        ["EngineIdle", "EngineAccel", "EngineReduce", "EngineRevLimiter", "Horn", "Scrape", "PartBreak", "Impact", "Pain"];

    /// <summary>
    /// Single throws if a name is unknown or shared by two clips, so a renamed clip fails here
    /// first.
    /// </summary>
    private static AudioClip ByName(string name) =>
        MotoSounds.EngineLoops.Concat([MotoSounds.Horn, MotoSounds.Scrape, MotoSounds.PartBreak, MotoSounds.Impact, MotoSounds.Pain])
            .Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipsAreAudibleAndInRange(string name)
    {
        var s = ByName(name).Samples;
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(s.Max(MathF.Abs) > 0.5f, "clip is nearly silent");
    }

    [Theory]
    [InlineData("EngineIdle")]
    [InlineData("EngineAccel")]
    [InlineData("EngineReduce")]
    [InlineData("EngineRevLimiter")]
    [InlineData("Scrape")]
    public void LoopsJoinWithoutAClick(string name)
    {
        var s = ByName(name).Samples;
        float interior = 0f;
        for (int i = 1; i < s.Length; i++) interior = MathF.Max(interior, MathF.Abs(s[i] - s[i - 1]));
        // The step from the last sample back to the first is what a listener hears at the wrap. It
        // is measured against the clip's own steepest step, so noisy and smooth loops are judged
        // alike.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= interior * 0.5f, $"seam jump {seam} against the largest step inside {interior}");
    }

    // The strongest repetition between half and one and a half firing periods is the firing period:
    // the loops are driven by pulses at rpm / 120 per second, not by a steady tone.
    [Theory]
    [InlineData("EngineIdle", MotoSounds.IdleRpm)]
    [InlineData("EngineAccel", MotoSounds.AccelRpm)]
    [InlineData("EngineReduce", MotoSounds.ReduceRpm)]
    [InlineData("EngineRevLimiter", MotoSounds.LimiterRpm)]
    public void EngineLoopsRepeatAtTheFiringFrequency(string name, float rpm)
    {
        var clip = ByName(name);
        // The loudness envelope, so the pipe's ringing does not decide the answer.
        var env = Synth.LowPass(clip.Samples.Select(MathF.Abs).ToArray(), 200f, clip.SampleRate);
        float mean = env.Average();
        for (int i = 0; i < env.Length; i++) env[i] -= mean;
        // One firing takes two turns, hence 120 / rpm seconds: 1200 rpm would give 0.1 s, or 4410
        // samples at 44100 Hz.
        double period = 120.0 / rpm * clip.SampleRate;
        int best = 0;
        double bestScore = double.MinValue;
        // Stopping at one and a half periods keeps out the double period, which would match a
        // regular loop about as well.
        for (int lag = (int)(period * 0.5); lag <= (int)(period * 1.5); lag++)
        {
            double score = 0;
            // The index wraps because the clip is a loop, so each lag is scored over the same
            // number of samples.
            for (int i = 0; i < env.Length; i++) score += env[i] * env[(i + lag) % env.Length];
            if (score > bestScore) (bestScore, best) = (score, lag);
        }
        Assert.InRange(best, period * 0.95, period * 1.05);
    }
}
