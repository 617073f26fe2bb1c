using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The rider: a humanoid skeleton of adult proportions dressed in helmet, jacket, gloves, jeans and
/// boots made of procedural meshes. The skeleton is built in its rest pose (arms out sideways, legs
/// straight down, every bone's local rotation identity); the animator seats it on the motorbike.
/// The root sits on the seat surface, the hips a little above it.
/// </summary>
public static class RiderModel
{
    public const string TemplateName = "Rider";

    public const float UpperArm = 0.30f;
    public const float LowerArm = 0.26f;
    public const float UpperLeg = 0.44f;
    public const float LowerLeg = 0.42f;
    /// <summary>Hips above the seat surface.</summary>
    public const float HipsHeight = 0.10f;

    private static readonly Material Jacket = new("RiderJacket", new Color(0.72f, 0.08f, 0.07f)) { Glossiness = 0.35f };
    private static readonly Material JacketTrim = new("RiderJacketTrim", new Color(0.08f, 0.08f, 0.09f)) { Glossiness = 0.3f };
    private static readonly Material Jeans = new("RiderJeans", new Color(0.13f, 0.2f, 0.38f));
    private static readonly Material Gloves = new("RiderGloves", new Color(0.05f, 0.05f, 0.05f)) { Glossiness = 0.4f };
    private static readonly Material Boots = new("RiderBoots", new Color(0.2f, 0.12f, 0.07f)) { Glossiness = 0.3f };
    private static readonly Material Skin = new("RiderSkin", new Color(0.85f, 0.64f, 0.5f));
    private static readonly Material Helmet = new("RiderHelmet", new Color(0.95f, 0.95f, 0.97f)) { Glossiness = 0.8f };
    private static readonly Material Visor = new("RiderVisor", new Color(0.06f, 0.07f, 0.1f)) { Glossiness = 0.95f };

    /// <summary>The rider's parts other components are wired to.</summary>
    public sealed record Parts(Node Root, Animator Animator, PlayerReferences References, Node Head);

    /// <summary>Builds the rider under <paramref name="root"/>: skeleton, clothes, animator and camera references.</summary>
    public static Parts Build(Node root)
    {
        var scene = root.Scene;
        Node Bone(HumanBone bone, Node under, float x, float y, float z)
        {
            var n = scene.CreateNode(bone.ToString(), under);
            n.LocalPosition = new Vector3(x, y, z);
            return n;
        }

        var hips = Bone(HumanBone.Hips, root, 0f, HipsHeight, 0f);
        var spine = Bone(HumanBone.Spine, hips, 0f, 0.10f, 0f);
        var chest = Bone(HumanBone.Chest, spine, 0f, 0.18f, 0f);
        var neck = Bone(HumanBone.Neck, chest, 0f, 0.22f, 0f);
        var head = Bone(HumanBone.Head, neck, 0f, 0.10f, 0f);

        Dress(hips, "Pelvis", Meshes.RoundedBox(new Vector3(0.32f, 0.16f, 0.2f), 0.06f), Jeans, new Vector3(0f, 0.02f, 0f));
        Dress(spine, "Belly", Meshes.RoundedBox(new Vector3(0.32f, 0.2f, 0.2f), 0.07f), Jacket, new Vector3(0f, 0.09f, 0f));
        Dress(chest, "Torso", Meshes.RoundedBox(new Vector3(0.4f, 0.26f, 0.23f), 0.08f), Jacket, new Vector3(0f, 0.11f, 0f));
        Dress(chest, "Collar", Meshes.Cylinder(0.08f, 0.06f), JacketTrim, new Vector3(0f, 0.23f, 0f));
        Dress(neck, "NeckSkin", Meshes.Capsule(0.045f, 0.12f), Skin, new Vector3(0f, 0.04f, 0f));

        var face = Dress(head, "Face", Meshes.Sphere(0.1f), Skin, new Vector3(0f, 0.1f, 0.01f));
        var helmet = Dress(head, "Helmet", Meshes.Sphere(0.145f), Helmet, new Vector3(0f, 0.11f, -0.005f));
        Dress(helmet, "Visor", Meshes.RoundedBox(new Vector3(0.21f, 0.085f, 0.06f), 0.028f), Visor, new Vector3(0f, 0.01f, 0.115f));
        // The chin guard hugs the shell: full face, no beak.
        Dress(helmet, "Chin", Meshes.RoundedBox(new Vector3(0.2f, 0.08f, 0.1f), 0.04f), Helmet, new Vector3(0f, -0.075f, 0.07f));

        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var shoulder = Bone(left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, chest, side * 0.04f, 0.18f, 0f);
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder, side * 0.14f, 0f, 0f);
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, side * UpperArm, 0f, 0f);
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, side * LowerArm, 0f, 0f);
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, side * 0.09f, -0.06f, 0f);
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, 0f, -UpperLeg, 0f);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, 0f, -LowerLeg, 0f);
            var toes = Bone(left ? HumanBone.LeftToes : HumanBone.RightToes, foot, 0f, -0.06f, 0.13f);

            // Sleeves and trouser legs run along their bones: the arms along x, the legs down y.
            var sideways = MathEx.FromEuler(0f, 0f, 90f);
            Dress(shoulder, "ShoulderPad", Meshes.Sphere(0.075f), Jacket, new Vector3(side * 0.1f, 0f, 0f));
            Dress(upperArm, "Sleeve", Meshes.Capsule(0.058f, UpperArm + 0.06f), Jacket, new Vector3(side * UpperArm / 2f, 0f, 0f), sideways);
            Dress(lowerArm, "Cuff", Meshes.Capsule(0.05f, LowerArm + 0.04f), Jacket, new Vector3(side * LowerArm / 2f, 0f, 0f), sideways);
            Dress(hand, "Glove", Meshes.RoundedBox(new Vector3(0.15f, 0.05f, 0.09f), 0.022f), Gloves, new Vector3(side * 0.07f, 0f, 0f));
            Dress(hand, "Gauntlet", Meshes.Cylinder(0.055f, 0.05f), Gloves, new Vector3(side * 0.005f, 0f, 0f), sideways);
            Dress(upperLeg, "Thigh", Meshes.Capsule(0.08f, UpperLeg + 0.06f), Jeans, new Vector3(0f, -UpperLeg / 2f, 0f));
            Dress(lowerLeg, "Shin", Meshes.Capsule(0.062f, LowerLeg + 0.04f), Jeans, new Vector3(0f, -LowerLeg / 2f, 0f));
            Dress(lowerLeg, "BootShaft", Meshes.Cylinder(0.066f, 0.18f), Boots, new Vector3(0f, -LowerLeg + 0.07f, 0f));
            Dress(foot, "Boot", Meshes.RoundedBox(new Vector3(0.11f, 0.09f, 0.26f), 0.035f), Boots, new Vector3(0f, -0.04f, 0.05f));
            Dress(toes, "Sole", Meshes.Box(new Vector3(0.11f, 0.02f, 0.08f)), JacketTrim, new Vector3(0f, -0.02f, -0.02f));
        }

        var eyes = scene.CreateNode("HeadHip", head);
        eyes.LocalPosition = new Vector3(0f, 0.1f, 0.08f);
        var follow = scene.CreateNode("CameraFollow", root);

        var animator = root.AddComponent<Animator>();
        animator.Controller = RiderAnimator.Controller;
        animator.Avatar = Avatar.FromBoneNames(TemplateName, root);

        var references = root.AddComponent<PlayerReferences>();
        references.thirdPersonTarget = follow;
        references.headHip = eyes;
        references.headObjects = [face, helmet];
        return new Parts(root, animator, references, head);
    }

    private static Node Dress(Node bone, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var n = bone.Scene.CreateNode(name, bone);
        n.LocalPosition = at;
        n.LocalRotation = turn ?? Quaternion.Identity;
        n.AddRenderer(mesh, material);
        return n;
    }
}
