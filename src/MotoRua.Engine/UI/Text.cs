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

    /// <summary>The text; '\n' breaks lines.</summary>
    public string Value { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }
    /// <summary>Draw a dark shadow under the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
}
