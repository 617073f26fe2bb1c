namespace MotoRua.Engine;

/// <summary>
/// Motion a rigid body is not allowed. Position locks are along the world axes; rotation locks are about
/// the body's own axes, so a wheel locked about its y axis keeps that lock while the chassis turns.
/// </summary>
[Flags]
public enum RigidBodyConstraints
{
    /// <summary>Free in every direction.</summary>
    None = 0,

    /// <summary>No motion along world x.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No motion along world y.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No motion along world z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No rotation about the body's x axis.</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No rotation about the body's y axis.</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No rotation about the body's z axis.</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No motion along any world axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No rotation at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither motion nor rotation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
