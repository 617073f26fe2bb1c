namespace MotoRua.Engine;

/// <summary>The limb ends an animator can pin by inverse kinematics.</summary>
public enum AvatarIKGoal
{
    /// <summary>The left foot, moved by the left leg.</summary>
    LeftFoot,
    /// <summary>The right foot, moved by the right leg.</summary>
    RightFoot,
    /// <summary>The left hand, moved by the left arm.</summary>
    LeftHand,
    /// <summary>The right hand, moved by the right arm.</summary>
    RightHand,
}
