/*
 * Checks the sound synthesis and the WAV reader and writer by numbers instead of by ear. Tones,
 * the mix and the low-pass are judged through Energy, which measures how much of a signal lies at
 * one frequency, while the envelope and WAV tests look at single samples, lengths and exceptions.
 * The third argument of Tone is a duration in seconds, so the default rate gives 44100 samples for
 * 1f.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Audio;

public class SynthTests
{
    // Energy of a signal at one frequency (a single DFT bin), normalised by length.
    private static double Energy(float[] s, double freq, int rate)
    {
        double re = 0, im = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A unit sine over whole cycles sums to N/2 in one of the two parts, hence (N/2)² / N²
            // = 0.25 at its own frequency and almost nothing at other whole-cycle frequencies.
            double a = 2 * Math.PI * freq * i / rate;
            re += s[i] * Math.Cos(a);
            im += s[i] * Math.Sin(a);
        }
        return (re * re + im * im) / s.Length / s.Length;
    }

    [Fact]
    public void A_440_Hz_sine_has_its_energy_at_440_Hz()
    {
        var s = Synth.Tone(Waveform.Sine, 440, 1f);
        Assert.Equal(44100, s.Length);
        double at440 = Energy(s, 440, 44100);
        Assert.Equal(0.25, at440, 2); // (amplitude / 2)^2
        foreach (double f in new[] { 220.0, 400, 480, 880, 1000 })
            Assert.True(Energy(s, f, 44100) < at440 * 1e-4, $"{f} Hz");
    }

    [Fact]
    public void Low_pass_keeps_the_low_tone_and_cuts_the_high_one()
    {
        var s = Synth.Mix(Synth.Tone(Waveform.Sine, 100, 0.5f), Synth.Tone(Waveform.Sine, 8000, 0.5f));
        Synth.LowPass(s, 400);
        // Both tones go in at amplitude 1 (0.5f is their length), so each starts at 0.25: the low
        // one may lose a fifth, the high one must nearly vanish.
        Assert.True(Energy(s, 100, 44100) > 0.2);
        Assert.True(Energy(s, 8000, 44100) < 0.001);
    }

    [Fact]
    public void Envelope_starts_and_ends_silent_and_holds_the_sustain()
    {
        var s = Synth.Envelope(Synth.Tone(Waveform.Square, 200, 1f), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // Half a second in, between attack and release. Abs because a square wave may be on either
        // side of zero here.
        Assert.Equal(0.5f, MathF.Abs(s[22050]), 3);
    }

    [Fact]
    public void Wav_round_trip_keeps_rate_length_and_samples()
    {
        var clip = Synth.Clip("horn", Synth.Normalize(Synth.Tone(Waveform.Saw, 330, 0.25f, rate: 22050), 0.8f), 22050);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        // A 44-byte header and two bytes a sample. Reading Length here also needs Write to leave
        // the stream open.
        Assert.Equal(44 + clip.Samples.Length * 2, ms.Length);
        ms.Position = 0;
        var back = WavFile.Read("horn", ms);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(clip.Samples.Length, back.Samples.Length);
        // One 16-bit step is about 3e-5, so 1e-4 leaves room for rounding.
        for (int i = 0; i < back.Samples.Length; i += 97) Assert.Equal(clip.Samples[i], back.Samples[i], 1e-4f);
    }

    [Fact]
    public void Reading_something_that_is_not_a_wav_says_so()
    {
        // Right tags, but cut off inside the next chunk's name; running out of data must give the
        // same exception as a wrong tag.
        Assert.Throws<InvalidDataException>(() => WavFile.Read("x", new MemoryStream("RIFF\0\0\0\0WAVEfm"u8.ToArray())));
        Assert.Throws<InvalidDataException>(() => WavFile.Read("x", new MemoryStream("hello world, not audio"u8.ToArray())));
    }
}
