using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One material slot of the renderer that draws the exhaust.</summary>
public sealed class ExhaustRenderer
{
    public MeshRenderer? render;

    /// <summary>Index of the coloured material slot of <see cref="render"/>.</summary>
    public int index;
}
