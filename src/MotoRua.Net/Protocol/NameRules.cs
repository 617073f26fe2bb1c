using System.Text;

namespace MotoRua.Net.Protocol;

/// <summary>How the server cleans a nickname or a room name before anyone else sees it.</summary>
public static class NameRules
{
    /// <summary>Drops control characters (a newline in a name would break other players' logs and labels) and keeps at most <see cref="Limits.NameChars"/> characters.</summary>
    public static string Clean(string raw)
    {
        var sb = new StringBuilder(Math.Min(raw.Length, Limits.NameChars));
        int kept = 0;
        foreach (var rune in raw.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value is 0x200B or 0xFEFF or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069) continue;
            if (kept++ == Limits.NameChars) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    /// <summary>True for a template or call name with no control characters (names that end up in other players' logs).</summary>
    public static bool IsPlain(string name)
    {
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return name.Length > 0;
    }
}
