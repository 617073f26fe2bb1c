using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>Writes the motorbike's sounds as WAV files for listening and for spectrograms.</summary>
public static class SoundExport
{
    /// <summary>Each engine loop is repeated this many times so a seam would show as a click.</summary>
    public const int Laps = 3;

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: MotoRua.Bench sounds OUTDIR");
            return 2;
        }
        string dir = args[0];
        Directory.CreateDirectory(dir);
        foreach (var loop in MotoSounds.EngineLoops)
            Write(dir, new AudioClip(loop.Name, Repeat(loop.Samples, Laps), loop.SampleRate));
        foreach (var clip in new[] { MotoSounds.Horn, MotoSounds.Scrape, MotoSounds.PartBreak, MotoSounds.Impact, MotoSounds.Pain })
            Write(dir, clip);
        return 0;
    }

    private static void Write(string dir, AudioClip clip)
    {
        string path = Path.Combine(dir, clip.Name + ".wav");
        WavFile.Write(clip, path);
        Console.WriteLine($"{path}  {clip.Length:0.00} s");
    }

    private static float[] Repeat(float[] s, int times)
    {
        var r = new float[s.Length * times];
        for (int i = 0; i < times; i++) s.CopyTo(r, i * s.Length);
        return r;
    }
}
