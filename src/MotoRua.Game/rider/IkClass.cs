using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The goals the rider's hands and feet are pinned to; none leaves a limb to the animation.</summary>
public sealed class IkClass
{
    public Node? rightHand;
    public Node? leftHand;
    public Node? rightFoot;
    public Node? leftFoot;
    public Node? stopFoot;
    public Node? FloorHandIK;
    /// <summary>The pass pins the goals (off until bound, and while thrown off).</summary>
    public bool ikActive;
    public Node? memoryRightHand;
    public Node? memoryRightFoot;
    public Node? memoryLeftHand;
    public Node? memoryLeftFoot;
}
