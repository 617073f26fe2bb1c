namespace MotoRua.Engine;

/// <summary>
/// A picture for a UI image: either pixels made in code (icons) or an image file the backend loads.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, int width, int height, byte[]? rgba, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Path = path;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }
    /// <summary>Width in pixels (0 for a file not loaded yet).</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top, or null for a file sprite.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Image file to load, or null for a sprite made in code.</summary>
    public string? Path { get; }

    /// <summary>A sprite from RGBA pixels.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        return new Sprite(name, width, height, rgba, null);
    }

    /// <summary>A sprite the backend loads from an image file (a missing file draws as a plain rectangle, with a log line).</summary>
    public static Sprite FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), 0, 0, null, path);

    /// <summary>A sprite drawn by a function of (x, y) in [0, 1] giving the alpha (white pixels).</summary>
    public static Sprite FromMask(string name, int size, Func<float, float, float> alpha)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(alpha((x + 0.5f) / size, (y + 0.5f) / size), 0f, 1f) * 255);
            }
        }
        return FromPixels(name, size, size, px);
    }

    /// <summary>A soft-edged white disc.</summary>
    public static Sprite Circle { get; } = FromMask("Circle", 64, (x, y) =>
    {
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) * 2f;
        return (1f - d) * 32f;
    });
}
