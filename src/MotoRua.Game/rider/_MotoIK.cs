using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The nodes on a motorbike that the rider's hands and feet are pinned to.</summary>
public sealed class _MotoIK
{
    /// <summary>Right hand on the throttle grip; twisted with the throttle.</summary>
    public Node? rightHand;
    /// <summary>Right foot on the brake pedal; tilted with the brake.</summary>
    public Node? rightFoot;
    public Node? leftHand;
    /// <summary>Left foot; walks between <see cref="walkFoot"/> and <see cref="stopFoot"/>.</summary>
    public Node? leftFoot;
    /// <summary>The left foot on the ground at a standstill (a sibling of <see cref="leftFoot"/>).</summary>
    public Node? stopFoot;
    /// <summary>The left foot on its peg (a sibling of <see cref="leftFoot"/>).</summary>
    public Node? walkFoot;
}
