namespace MotoRua.Engine;

/// <summary>How a joint lets its body move along or about one joint axis.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No motion at all.</summary>
    Locked,

    /// <summary>Motion within the joint's limit.</summary>
    Limited,

    /// <summary>Unrestricted motion.</summary>
    Free,
}
