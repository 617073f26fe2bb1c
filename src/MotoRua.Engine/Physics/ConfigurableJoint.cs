namespace MotoRua.Engine;

/// <summary>A joint between this node's rigid body and another (placeholder).</summary>
public sealed class ConfigurableJoint : Component
{
}
