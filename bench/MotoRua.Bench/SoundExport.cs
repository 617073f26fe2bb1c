using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>Writes the motorbike's and the traffic's sounds as WAV files for listening and for spectrograms.</summary>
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
        foreach (var loop in MotoSounds.EngineLoops) WriteLoop(dir, loop);
        foreach (var clip in new[] { MotoSounds.Horn, MotoSounds.Scrape, MotoSounds.PartBreak, MotoSounds.Impact, MotoSounds.Pain })
            Write(dir, clip);
        // The traffic: an engine loop per kind of engine, a horn per vehicle type, the siren's two loops.
        foreach (var voice in TrafficCatalogue.Kinds.Select(k => k.Engine).Distinct())
            WriteLoop(dir, VehicleSounds.Engine(voice));
        foreach (var kind in TrafficCatalogue.Kinds)
            Write(dir, VehicleSounds.Horn($"Horn {kind.Name}", kind.Horn.Low, kind.Horn.High));
        WriteLoop(dir, VehicleSounds.SirenWail);
        WriteLoop(dir, VehicleSounds.SirenYelp);
        return 0;
    }

    private static void WriteLoop(string dir, AudioClip loop) => Write(dir, new AudioClip(loop.Name, Repeat(loop.Samples, Laps), loop.SampleRate));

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
