using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A palette: a paint or wheel choice is a position in <see cref="colors"/>.</summary>
public sealed class ColorScriptable
{
    public Color[] colors = [];
}
