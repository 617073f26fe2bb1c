namespace MotoRua.Engine;

/// <summary>Adding a renderer, the commonest way content draws something.</summary>
public static class RendererExtensions
{
    /// <summary>
    /// Adds a renderer drawing <paramref name="mesh"/> with the shared <paramref name="materials"/> (one per
    /// sub-mesh).
    /// </summary>
    public static MeshRenderer AddRenderer(this Node node, Mesh? mesh, params Material[] materials)
    {
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return renderer;
    }
}
