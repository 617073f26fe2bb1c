namespace MotoRua.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
#pragma warning disable CS1591
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}

/// <summary>A text widget in the bundled font (Latin-1 and typographic punctuation; other characters show as '?').</summary>
public sealed class Text : Graphic
{
    /// <summary>A text widget catches no pointers unless asked to.</summary>
    public Text() => RaycastTarget = false;

    private string? value = "";
    private const int MinChars = 48;
    // Made with the widget: a readout first shown minutes into a ride (a first jump, a first fine) allocated then.
    private char[] chars = new char[MinChars];
    private int length;

    /// <summary>The text; '\n' breaks lines.</summary>
    public string Value
    {
        // Text set as characters becomes a string only when someone asks for one.
        get => value ??= new string(chars, 0, length);
        set => this.value = value ?? "";
    }

    /// <summary>The text as drawn, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : chars.AsSpan(0, length);

    /// <summary>
    /// Shows <paramref name="text"/> without making a string: for a readout that changes every frame (a running
    /// counter), written into a span and copied into the widget's own buffer, which grows to the longest text once.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (value == null && text.SequenceEqual(chars.AsSpan(0, length))) return;
        // Room for a readout's longer figures from the first: a counter reaching 100 m mid-ride grows nothing.
        if (chars.Length < text.Length) chars = new char[Math.Max(Math.Max(text.Length, 2 * chars.Length), MinChars)];
        text.CopyTo(chars);
        length = text.Length;
        value = null;
    }
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }
    /// <summary>Draw a dark shadow under the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
    /// <summary>Draw a line too wide for the rectangle smaller until it fits (text the player typed, of any length).</summary>
    public bool ShrinkToFit { get; set; }
}
