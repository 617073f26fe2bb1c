/*
 * Converts between clips and 16-bit PCM WAV data, leaving a caller's stream open in both
 * directions. Writing puts a fixed 44-byte header before the samples; reading walks the chunks in
 * stream order and returns at the first data chunk, so nothing after it is looked at. Bad or
 * cut-off headers surface as InvalidDataException.
 */
namespace MotoRua.Engine;

/// <summary>Writes and reads clips as 16-bit PCM mono WAV files.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="stream"/>.</summary>
    public static void Write(AudioClip clip, Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int data = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        // Bytes that follow this field: 4 for WAVE, 24 for the format chunk, 8 for the data
        // chunk's header, then the samples. 100 samples give 236.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        // Samples outside [-1, 1] saturate instead of wrapping round: 1.5 is stored as 32767.
        foreach (float v in clip.Samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
    }

    /// <summary>Writes <paramref name="clip"/> to a file.</summary>
    public static void Write(AudioClip clip, string path)
    {
        using var f = File.Create(path);
        Write(clip, f);
    }

    /// <summary>Reads a 16-bit PCM WAV (several channels are mixed to one).</summary>
    /// <exception cref="InvalidDataException">The data is not such a file.</exception>
    public static AudioClip Read(string name, Stream stream)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        try
        {
            if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
            int channels = 0, rate = 0, bits = 0;
            // Other chunks are skipped with their pad byte, as chunks start on even offsets: size
            // 5 skips 6 bytes.
            while (true)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0) throw new InvalidDataException("bad chunk size");
                if (id == "fmt ")
                {
                    var fmt = r.ReadBytes(size);
                    // 16 bytes reach the end of the last field used, the bit depth at offset 14.
                    if (fmt.Length < 16 || BitConverter.ToInt16(fmt, 0) != 1) throw new InvalidDataException("only PCM is read");
                    channels = BitConverter.ToInt16(fmt, 2);
                    rate = BitConverter.ToInt32(fmt, 4);
                    bits = BitConverter.ToInt16(fmt, 14);
                }
                else if (id == "data")
                {
                    if (bits != 16 || channels < 1 || rate <= 0) throw new InvalidDataException("only 16-bit PCM with a format chunk first is read");
                    var bytes = r.ReadBytes(size);
                    // Counted from the bytes actually read, so data shorter than its declared size
                    // gives a shorter clip, and a partial last frame is dropped.
                    int frames = bytes.Length / (2 * channels);
                    var s = new float[frames];
                    for (int i = 0; i < frames; i++)
                    {
                        float sum = 0;
                        for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, (i * channels + c) * 2) / 32768f;
                        // Averaging keeps the mix within [-1, 1]: 0.5 and -0.1 give 0.2.
                        s[i] = sum / channels;
                    }
                    return new AudioClip(name, s, rate);
                }
                else r.ReadBytes(size + (size & 1));
            }
        }
        catch (EndOfStreamException e)
        {
            // Also reached when no data chunk turns up, since reading the next chunk's size then
            // runs off the end.
            throw new InvalidDataException("the file ends early", e);
        }
    }
}
