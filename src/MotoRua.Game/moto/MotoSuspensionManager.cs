/*
 * Fits a motorbike's suspension joints to who simulates it. Awake settles whether this is the
 * rider's own copy, and Start relies on that answer: an own copy gets sprung joints, any other has
 * the same two axes locked. Start also stores the spring's resting scale, which Update then works
 * from each frame through SqueezeSpring. Missing nodes or joints are skipped one by one, so a
 * motorbike with only one of them still works.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Sets up the sliding fork and the sprung swing arm once from four authored values, and keeps the
/// visual fork and rear spring in step with them every frame.
/// </summary>
public sealed class MotoSuspensionManager : Component
{
    public bool enable = true;
    public Node? fSuspension;
    public Node? rSuspension;
    public float frontSpring;
    public float frontDamper;
    public float rearSpring;
    public float rearDamper;
    public Node? frontSuspensionMesh;
    public Node? spring;
    public MotoController? motoController;
    public JointDrive fDrive;
    public JointDrive rDrive;
    public SoftJointLimit fLimit;
    public SoftJointLimitSpring fSpring;
    public Vector3 initialSpringScale = Vector3.One;
    public NetworkView? PV;

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        // Only ever clears the flag: an authored false stays false on the own copy too. Offline,
        // or without a network view, the copy counts as own.
        if (!GameManager.IsOwnCopy(PV)) enable = false;
    }

    protected override void Start()
    {
        var front = fSuspension?.GetComponent<ConfigurableJoint>();
        var rear = rSuspension?.GetComponent<ConfigurableJoint>();
        if (enable)
        {
            motoController = GetComponent<MotoController>();
            if (front != null) SetUpFork(front);
            if (rear != null) SetUpSwingArm(rear);
        }
        else
        {
            // Rides rigid.
            if (front != null) front.YMotion = ConfigurableJointMotion.Locked;
            if (rear != null) rear.AngularXMotion = ConfigurableJointMotion.Locked;
        }
        // Must be read before the first squeeze, or an already shortened spring would become the
        // resting length.
        if (spring != null) initialSpringScale = spring.LocalScale;
    }

    private void SetUpFork(ConfigurableJoint joint)
    {
        joint.YMotion = ConfigurableJointMotion.Limited;
        fLimit = new SoftJointLimit { Limit = 0.01f, Bounciness = 0f, ContactDistance = 0f };
        fSpring = new SoftJointLimitSpring { Spring = 10000f, Damper = 500f };
        joint.LinearLimit = fLimit;
        joint.LinearLimitSpring = fSpring;
        // The authored values are copied here once; changing frontSpring or frontDamper later does
        // not reach the joint.
        fDrive = new JointDrive { PositionSpring = frontSpring, PositionDamper = frontDamper, MaximumForce = float.PositiveInfinity };
        joint.YDrive = fDrive;
    }

    private void SetUpSwingArm(ConfigurableJoint joint)
    {
        // No angle limit is set here, unlike the fork's travel: the drive below supplies the
        // resistance.
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        rDrive = new JointDrive { PositionSpring = rearSpring, PositionDamper = rearDamper, MaximumForce = float.PositiveInfinity };
        joint.AngularXDrive = rDrive;
    }

    protected override void Update()
    {
        if (!enable) return;
        if (frontSuspensionMesh != null && motoController != null)
            frontSuspensionMesh.Rotation = motoController.motoGeometry.handles.Rotation;
        if (spring != null && rSuspension != null) SqueezeSpring(rSuspension.EulerAngles.X);
    }

    /// <summary>The rear spring shortens as the swing arm turns up to 20 degrees.</summary>
    internal void SqueezeSpring(float swingArmDegrees)
    {
        // At 0, at 20 and beyond, the spring keeps the scale last written.
        if (spring == null || !(swingArmDegrees > 0f && swingArmDegrees < 20f)) return;
        var s = initialSpringScale;
        // Subtracts from the resting scale, not the current one, so frames do not add up: at 5
        // degrees, a resting Y of 1 gives 0.75.
        spring.LocalScale = new Vector3(s.X, s.Y - MathF.Min(swingArmDegrees / 20f, 1f), s.Z);
    }
}
