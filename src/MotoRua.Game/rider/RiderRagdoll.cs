using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The thrown rider's limbs: upper and lower arms and legs as bodies jointed to the trunk (the rider's
/// own body) and to each other. Limp, physics moves them and the animator lets go of the skeleton;
/// seated, the bodies are out of the world and the animator poses the bones again.
/// </summary>
public sealed class RiderRagdoll : Component
{
    /// <summary>The trunk: the rider's own body, which the limbs hang from.</summary>
    public RigidBody? trunk;
    /// <summary>Limb bodies, each with a joint to its parent limb or the trunk.</summary>
    public RigidBody[] limbs = [];
    public Animator? animator;
    /// <summary>The hinged limbs (elbows, knees) and how far each bends from straight.</summary>
    public Bend[] bends = [];

    /// <summary>
    /// A hinge's range as its bone's turn from the straight bind pose about the joint's axis, right-handed,
    /// in degrees.
    /// </summary>
    public readonly record struct Bend(ConfigurableJoint Joint, float Min, float Max)
    {
        /// <summary>The bone's bend now.</summary>
        public float Degrees => BendDegrees(Joint.Node.LocalRotation, Joint.Axis);
    }

    /// <summary>The turn of <paramref name="local"/> about <paramref name="axis"/>, right-handed, in degrees.</summary>
    private static float BendDegrees(Quaternion local, Vector3 axis)
    {
        if (local.W < 0f) local = -local;
        float s = Vector3.Dot(new Vector3(local.X, local.Y, local.Z), Vector3.Normalize(axis));
        return 2f * MathF.Atan2(s, local.W) * (180f / MathF.PI);
    }

    private Vector3[] seatedPositions = [];
    private RigidBody[] everyLimb = [];
    private Bend[] everyBend = [];

    /// <summary>
    /// The limbs of every character model the rider has; <see cref="limbs"/> and <see cref="bends"/> become
    /// those of <paramref name="model"/>, the one shown, so hidden models never fall.
    /// </summary>
    public void SetModels(RigidBody[] allLimbs, Bend[] allBends, Node model)
    {
        everyLimb = allLimbs;
        everyBend = allBends;
        UseModel(model);
    }

    /// <summary>Makes the limbs under <paramref name="model"/> the ones that fall.</summary>
    public void UseModel(Node model)
    {
        if (everyLimb.Length == 0 || IsLimp) return;
        limbs = everyLimb.Where(l => Under(l.Node, model)).ToArray();
        bends = everyBend.Where(b => Under(b.Joint.Node, model)).ToArray();
    }

    private static bool Under(Node node, Node model)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == model) return true;
        return false;
    }

    /// <summary>Whether the limbs are left to physics.</summary>
    public bool IsLimp { get; private set; }

    /// <summary>Lets the limbs fall with the trunk, or gives the skeleton back to the animator.</summary>
    public void SetLimp(bool limp)
    {
        if (limp == IsLimp) return;
        IsLimp = limp;
        if (limp)
        {
            // Kept in one array from crash to crash.
            if (seatedPositions.Length != limbs.Length) seatedPositions = new Vector3[limbs.Length];
            for (int i = 0; i < limbs.Length; i++) seatedPositions[i] = limbs[i].Node.LocalPosition;
            // A joint's limits count from the pose it is built in, the one the rider is thrown off in.
            foreach (var bend in bends)
            {
                float now = bend.Degrees;
                bend.Joint.LowAngularXLimit = new SoftJointLimit(MathF.Min(bend.Min - now, 0f));
                bend.Joint.HighAngularXLimit = new SoftJointLimit(MathF.Max(bend.Max - now, 0f));
            }
            if (animator != null) animator.Enabled = false;
        }
        // Parents first when going limp, so each joint finds its other body in the world.
        foreach (var limb in limbs)
        {
            limb.Enabled = limp;
            if (limb.GetComponent<ConfigurableJoint>() is { } joint) joint.Enabled = limp;
            if (limp && trunk != null) limb.Velocity = trunk.Velocity;
        }
        if (limp) return;
        // The joints stretch a little; the bones go back to their lengths before the animator takes over.
        for (int i = 0; i < limbs.Length && i < seatedPositions.Length; i++) limbs[i].Node.LocalPosition = seatedPositions[i];
        if (animator != null) animator.Enabled = true;
    }
}
