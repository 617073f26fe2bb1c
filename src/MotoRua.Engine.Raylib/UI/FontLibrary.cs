using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// The bundled TTF faces (regular and bold) with Latin-1 and the usual typographic punctuation.
/// A missing or unreadable font file falls back to raylib's built-in font with a log line; a
/// character outside the loaded set is drawn as '?'.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyph atlases are rendered at; drawing scales from there with mipmaps.</summary>
    public const int BaseSize = 64;

    private readonly bool ownsRegular, ownsBold;

    /// <summary>Code points loaded: printable ASCII, Latin-1 and – — ‘ ’ “ ” • … €.</summary>
    public static int[] CodePoints { get; } =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    /// <summary>Loads the faces from <paramref name="folder"/> (call after the window is open).</summary>
    public FontLibrary(string folder, Log log)
    {
        (Regular, ownsRegular) = Load(Path.Combine(folder, "DejaVuSans.ttf"), log);
        (Bold, ownsBold) = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log);
    }

    /// <summary>The regular face.</summary>
    public Font Regular { get; }

    /// <summary>The bold face.</summary>
    public Font Bold { get; }

    /// <summary>The folder of the bundled assets beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    private static (Font, bool) Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"font file {path} is missing; using the built-in font");
            return (GetFontDefault(), false);
        }
        var f = LoadFontEx(path, BaseSize, CodePoints, CodePoints.Length);
        if (!IsFontValid(f) || f.GlyphCount == 0)
        {
            log.Error($"font file {path} could not be read; using the built-in font");
            return (GetFontDefault(), false);
        }
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (ownsRegular) UnloadFont(Regular);
        if (ownsBold) UnloadFont(Bold);
    }
}
