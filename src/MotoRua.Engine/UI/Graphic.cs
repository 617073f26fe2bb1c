namespace MotoRua.Engine;

/// <summary>
/// Something drawn on a canvas inside its node's <see cref="RectTransform"/>. Graphics that are raycast
/// targets catch pointers: the topmost one under a pointer decides which widget gets the events.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of the graphic.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>Whether it catches pointers.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint a button or slider puts on its graphic to show its state (white when none).</summary>
    public Color StateTint { get; internal set; } = Color.white;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => new(Color.r * StateTint.r, Color.g * StateTint.g, Color.b * StateTint.b, Color.a * StateTint.a);

    /// <summary>The node's placement (every UI node has one; added when missing).</summary>
    public RectTransform Rect => rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();
    private RectTransform? rect;
}
