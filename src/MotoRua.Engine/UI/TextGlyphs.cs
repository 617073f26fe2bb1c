namespace MotoRua.Engine;

/// <summary>
/// The characters text is drawn with: printable ASCII, Latin-1 and – — ‘ ’ “ ” • … €. The renderer
/// loads exactly these; anything else is drawn as '?'.
/// </summary>
public static class TextGlyphs
{
    public static int[] CodePoints { get; } =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    private static readonly HashSet<int> set = [.. CodePoints];

    /// <summary>Whether <paramref name="codePoint"/> is drawn as itself.</summary>
    public static bool Has(int codePoint) => set.Contains(codePoint);
}
