using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

/// <summary>
/// A rider's skeleton with adult proportions, standing in its rest pose (arms out sideways, legs straight down,
/// every bone's local rotation identity), its nodes named after <see cref="HumanBone"/>.
/// </summary>
internal static class RiderSkeleton
{
    public const float UpperArm = 0.30f;
    public const float LowerArm = 0.26f;
    public const float UpperLeg = 0.44f;
    public const float LowerLeg = 0.42f;

    /// <summary>Builds the bones under <paramref name="parent"/> and returns the hips.</summary>
    public static Node Build(Node parent)
    {
        var scene = parent.Scene;
        Node Bone(HumanBone bone, Node under, float x, float y, float z)
        {
            var n = scene.CreateNode(bone.ToString(), under);
            n.LocalPosition = new Vector3(x, y, z);
            return n;
        }

        var hips = Bone(HumanBone.Hips, parent, 0f, 0.95f, 0f);
        var spine = Bone(HumanBone.Spine, hips, 0f, 0.10f, 0f);
        var chest = Bone(HumanBone.Chest, spine, 0f, 0.18f, 0f);
        var neck = Bone(HumanBone.Neck, chest, 0f, 0.22f, 0f);
        Bone(HumanBone.Head, neck, 0f, 0.10f, 0f);
        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var shoulder = Bone(left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, chest, side * 0.04f, 0.18f, 0f);
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder, side * 0.14f, 0f, 0f);
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, side * UpperArm, 0f, 0f);
            Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, side * LowerArm, 0f, 0f);
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, side * 0.09f, -0.06f, 0f);
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, 0f, -UpperLeg, 0f);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, 0f, -LowerLeg, 0f);
            Bone(left ? HumanBone.LeftToes : HumanBone.RightToes, foot, 0f, -0.06f, 0.13f);
        }
        return hips;
    }

    /// <summary>The bones of one model below <paramref name="modelRoot"/>, by their names.</summary>
    public static Dictionary<HumanBone, Node> BonesOf(Node modelRoot)
    {
        var bones = new Dictionary<HumanBone, Node>();
        void Walk(Node n)
        {
            if (Enum.TryParse<HumanBone>(n.Name, out var bone)) bones[bone] = n;
            foreach (var c in n.Children) Walk(c);
        }
        Walk(modelRoot);
        return bones;
    }

    /// <summary>A rider object with a skeleton and an animator bound to it.</summary>
    public static Animator CreateRider(Scene scene, AnimatorController controller, string name = "rider")
    {
        var root = scene.CreateNode(name);
        Build(root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Avatar = Avatar.FromBoneNames(name, root);
        animator.Rebind();
        return animator;
    }

    /// <summary>A controller with one layer playing <paramref name="motion"/> (or nothing), asking for IK when told.</summary>
    public static AnimatorController SingleState(Motion? motion = null, bool ikPass = false)
    {
        var c = new AnimatorController("test");
        c.AddLayer("Base", ikPass: ikPass).AddState("Pose", motion);
        return c;
    }

    public static Node Bone(this Animator animator, HumanBone bone) => animator.Node.Find(animator.Avatar!.GetPath(bone)!)!;

    /// <summary>Angle in degrees of a bone's local rotation away from its rest (identity) rotation.</summary>
    public static float Bent(this Animator animator, HumanBone bone) => MathEx.Angle(animator.Bone(bone).LocalRotation, Quaternion.Identity);
}
