using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// The widgets screens are built of, each a new child node with its rectangle placed from an anchor
/// (the pivot on the anchor, see <see cref="RectTransform.Place(Vector2, Vector2, Vector2)"/>). Screens
/// keep their own look (colours, sizes) and build with these.
/// </summary>
public static class Widgets
{
    /// <summary>An empty widget: a node with its rectangle.</summary>
    public static RectTransform AddRect(this Node parent, string name, Vector2 anchor, Vector2 at, Vector2 size) =>
        parent.Scene.CreateNode(name, parent).AddComponent<RectTransform>().Place(anchor, at, size);

    /// <summary>A picture of one colour, its corners rounded by <paramref name="roundness"/> (0 square).</summary>
    public static Image AddPicture(this Node parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, float roundness = 0f)
    {
        var image = parent.AddRect(name, anchor, at, size).Node.AddComponent<Image>();
        image.Color = color;
        image.Roundness = roundness;
        return image;
    }

    /// <summary>A line of text with a drop shadow, readable over the moving scene.</summary>
    public static Text AddLabel(this Node parent, string name, string value, Vector2 anchor, Vector2 at, Vector2 size, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = parent.AddRect(name, anchor, at, size).Node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Shadow = true;
        return text;
    }

    /// <summary>A clickable picture with its <paramref name="label"/> filling it (the label's node is called "Texto").</summary>
    public static Button AddButton(this Node parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Color color,
        float roundness, float fontSize, out Text text, Action? onClick = null)
    {
        var node = parent.AddPicture(name, anchor, at, size, color, roundness).Node;
        var button = node.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        text = node.AddLabel("Texto", label, Vector2.Zero, Vector2.Zero, size, fontSize);
        text.Rect.Fill();
        return button;
    }
}
