using System.Numerics;

namespace MotoRua.Engine;

/// <summary>Everything drawn with one mesh part and one material: its world matrices.</summary>
public sealed class RenderBatch
{
    private readonly RenderList owner;

    internal RenderBatch(RenderList owner) => this.owner = owner;

    /// <summary>The mesh.</summary>
    public Mesh Mesh { get; private set; } = null!;
    /// <summary>Which of its triangle lists.</summary>
    public int SubMesh { get; private set; }
    /// <summary>The material.</summary>
    public Material Material { get; private set; } = null!;
    /// <summary>
    /// World matrices (row-vector convention), one per drawn object, in the order the scene lists its renderers;
    /// good until the list is built again.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> Transforms => owner.MatricesOf(this);
    /// <summary>Distance from the camera to the nearest object, metres (sorts transparent batches).</summary>
    public float Distance { get; internal set; }

    // Where this frame's matrices sit in the list's shared array, and how many are placed so far.
    internal int Start, Count, Placed;
    // The last frame the batch was drawn: idle ones are handed to other mesh and material pairs.
    internal long LastUsed;

    internal void Reset(Mesh mesh, int subMesh, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Count = 0;
    }
}
