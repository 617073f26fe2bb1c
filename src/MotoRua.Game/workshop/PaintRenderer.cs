using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One material slot of one renderer that shows a paint.</summary>
public sealed class PaintRenderer
{
    public MeshRenderer? mesh;
    /// <summary>The slot in the renderer's materials that the paint colours.</summary>
    public int index;
}
