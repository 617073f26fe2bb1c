namespace MotoRua.Engine;

/// <summary>The bones of a humanoid rider that animation and IK address by meaning rather than by node name.</summary>
/// <remarks>Left and right are the character's own. The values index arrays, so the order is part of the type.</remarks>
public enum HumanBone
{
    /// <summary>The pelvis; the only bone whose position animation moves.</summary>
    Hips,
    /// <summary>Lower spine.</summary>
    Spine,
    /// <summary>Upper spine; optional.</summary>
    Chest,
    /// <summary>Optional.</summary>
    Neck,
    /// <summary>Head.</summary>
    Head,
    /// <summary>Left collarbone; optional.</summary>
    LeftShoulder,
    /// <summary>Right collarbone; optional.</summary>
    RightShoulder,
    /// <summary>Left upper arm.</summary>
    LeftUpperArm,
    /// <summary>Right upper arm.</summary>
    RightUpperArm,
    /// <summary>Left forearm.</summary>
    LeftLowerArm,
    /// <summary>Right forearm.</summary>
    RightLowerArm,
    /// <summary>Left hand.</summary>
    LeftHand,
    /// <summary>Right hand.</summary>
    RightHand,
    /// <summary>Left thigh.</summary>
    LeftUpperLeg,
    /// <summary>Right thigh.</summary>
    RightUpperLeg,
    /// <summary>Left shin.</summary>
    LeftLowerLeg,
    /// <summary>Right shin.</summary>
    RightLowerLeg,
    /// <summary>Left foot.</summary>
    LeftFoot,
    /// <summary>Right foot.</summary>
    RightFoot,
    /// <summary>Optional.</summary>
    LeftToes,
    /// <summary>Optional.</summary>
    RightToes,
}
