namespace MotoRua.Engine;

/// <summary>A collision shape on a node (the physics layer provides the concrete shapes).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
