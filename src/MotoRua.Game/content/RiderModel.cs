using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The rider: one humanoid model per character, each of its own build and clothes made of procedural
/// meshes, only one shown at a time (<see cref="PlayerSkin"/> swaps them). The animator seats the shown
/// one on the motorbike. The root sits on the seat surface, the hips a little above it.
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

    private static readonly Material Visor = new("RiderVisor", new Color(0.06f, 0.07f, 0.1f)) { Glossiness = 0.95f };

    /// <summary>The rider's parts other components are wired to; <see cref="Skins"/> are the characters' models, the first one shown.</summary>
    public sealed record Parts(Node Root, Animator Animator, PlayerReferences References, Node Head, Skin[] Skins);

    /// <summary>One character's model: its skeleton and clothes under <see cref="Root"/>.</summary>
    public sealed record Skin(Node Root, RiderLook Look, IReadOnlyDictionary<HumanBone, Node> Bones, Node HeadGear, Node HeadHip);

    /// <summary>
    /// Builds the rider under <paramref name="root"/>: one model per look of <paramref name="looks"/> (every
    /// character by default), the first shown, with the animator bound to it and the camera references.
    /// </summary>
    public static Parts Build(Node root, IReadOnlyList<RiderLook>? looks = null)
    {
        var scene = root.Scene;
        looks ??= RiderCharacters.Looks;
        var skins = looks.Select((look, i) => BuildSkin(root, "Skin" + look.Name, look)).ToArray();
        for (int i = 1; i < skins.Length; i++) skins[i].Root.SetActive(false);
        var follow = scene.CreateNode("CameraFollow", root);

        var animator = root.AddComponent<Animator>();
        animator.Controller = RiderAnimator.Controller;
        animator.Avatar = AvatarOf(root, skins[0]);

        var references = root.AddComponent<PlayerReferences>();
        references.thirdPersonTarget = follow;
        references.headHip = skins[0].HeadHip;
        references.headObjects = skins.Select(s => (Node?)s.HeadGear).ToArray();
        return new Parts(root, animator, references, skins[0].Bones[HumanBone.Head], skins);
    }

    /// <summary>The skeleton description of <paramref name="skin"/> as seen from the animator on <paramref name="root"/>.</summary>
    public static Avatar AvatarOf(Node root, Skin skin) => Avatar.Create(TemplateName + skin.Look.Name, root, skin.Bones);

    /// <summary>
    /// One character's skeleton, in its rest pose (arms out sideways, legs straight down, every bone's
    /// local rotation identity), dressed in its look. Head wear goes under <see cref="Skin.HeadGear"/>,
    /// which first person hides.
    /// </summary>
    public static Skin BuildSkin(Node parent, string name, RiderLook look)
    {
        var scene = parent.Scene;
        var skinRoot = scene.CreateNode(name, parent);
        var bones = new Dictionary<HumanBone, Node>();
        float h = look.Height, g = look.Girth;
        Node Bone(HumanBone bone, Node under, float x, float y, float z)
        {
            var n = scene.CreateNode(bone.ToString(), under);
            n.LocalPosition = new Vector3(x, y, z);
            bones[bone] = n;
            return n;
        }
        var jacket = Cloth(look.Name + "Jacket", look.Jacket, 0.35f);
        var trim = Cloth(look.Name + "Trim", look.Trim, 0.3f);
        var trousers = Cloth(look.Name + "Trousers", look.Trousers, 0.1f);
        var shoes = Cloth(look.Name + "Shoes", look.Shoes, 0.3f);
        var skin = Cloth(look.Name + "Skin", look.Skin, 0.15f);
        var hair = Cloth(look.Name + "Hair", look.Hair, 0.25f);

        var hips = Bone(HumanBone.Hips, skinRoot, 0f, HipsHeight, 0f);
        var spine = Bone(HumanBone.Spine, hips, 0f, 0.10f * h, 0f);
        var chest = Bone(HumanBone.Chest, spine, 0f, 0.18f * h, 0f);
        var neck = Bone(HumanBone.Neck, chest, 0f, 0.22f * h, 0f);
        var head = Bone(HumanBone.Head, neck, 0f, 0.10f * h, 0f);

        Dress(hips, "Pelvis", Meshes.RoundedBox(new Vector3(0.32f * g, 0.16f, 0.2f * g), 0.06f), trousers, new Vector3(0f, 0.02f, 0f));
        Dress(spine, "Belly", Meshes.RoundedBox(new Vector3(0.32f * g, 0.2f * h, 0.2f * g), 0.07f), jacket, new Vector3(0f, 0.09f * h, 0f));
        Dress(chest, "Torso", Meshes.RoundedBox(new Vector3(0.4f * g, 0.26f * h, 0.23f * g), 0.08f), jacket, new Vector3(0f, 0.11f * h, 0f));
        // A stripe across the chest in the trim colour tells the jackets apart from afar.
        Dress(chest, "Stripe", Meshes.Box(new Vector3(0.41f * g, 0.05f, 0.235f * g)), trim, new Vector3(0f, 0.13f * h, 0f));
        Dress(chest, "Collar", Meshes.Cylinder(0.08f, 0.06f), trim, new Vector3(0f, 0.23f * h, 0f));
        Dress(neck, "NeckSkin", Meshes.Capsule(0.045f, 0.12f), skin, new Vector3(0f, 0.04f, 0f));

        var gear = scene.CreateNode("HeadGear", head);
        Dress(gear, "Face", Meshes.Sphere(0.1f), skin, new Vector3(0f, 0.1f, 0.01f));
        foreach (float x in new[] { -0.035f, 0.035f }) Dress(gear, "Eye", Meshes.Sphere(0.014f, 6, 8), Visor, new Vector3(x, 0.12f, 0.103f));
        if (look.Helmet is { } helmetColour)
        {
            var shell = Cloth(look.Name + "Helmet", helmetColour, 0.8f);
            var helmet = Dress(gear, "Helmet", Meshes.Sphere(0.145f), shell, new Vector3(0f, 0.11f, -0.005f));
            Dress(helmet, "Visor", Meshes.RoundedBox(new Vector3(0.21f, 0.085f, 0.06f), 0.028f), Visor, new Vector3(0f, 0.01f, 0.115f));
            // The chin guard hugs the shell: full face, no beak.
            Dress(helmet, "Chin", Meshes.RoundedBox(new Vector3(0.2f, 0.08f, 0.1f), 0.04f), shell, new Vector3(0f, -0.075f, 0.07f));
        }
        else
        {
            Dress(gear, "Hair", Meshes.Sphere(0.106f), hair, new Vector3(0f, 0.125f, -0.012f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var shoulder = Bone(left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, chest, side * 0.04f * g, 0.18f * h, 0f);
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder, side * 0.14f * g, 0f, 0f);
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, side * UpperArm * h, 0f, 0f);
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, side * LowerArm * h, 0f, 0f);
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, side * 0.09f * g, -0.06f, 0f);
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, 0f, -UpperLeg * h, 0f);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, 0f, -LowerLeg * h, 0f);
            var toes = Bone(left ? HumanBone.LeftToes : HumanBone.RightToes, foot, 0f, -0.06f, 0.13f);

            // Sleeves and trouser legs run along their bones: the arms along x, the legs down y.
            var sideways = MathEx.FromEuler(0f, 0f, 90f);
            float arm = g * 0.5f + 0.5f;
            Dress(shoulder, "ShoulderPad", Meshes.Sphere(0.075f * arm), jacket, new Vector3(side * 0.1f * g, 0f, 0f));
            Dress(upperArm, "Sleeve", Meshes.Capsule(0.058f * arm, UpperArm * h + 0.06f), jacket, new Vector3(side * UpperArm * h / 2f, 0f, 0f), sideways);
            Dress(lowerArm, "Cuff", Meshes.Capsule(0.05f * arm, LowerArm * h + 0.04f), jacket, new Vector3(side * LowerArm * h / 2f, 0f, 0f), sideways);
            Dress(hand, "Hand", Meshes.RoundedBox(new Vector3(0.14f, 0.045f, 0.085f), 0.02f), skin, new Vector3(side * 0.065f, 0f, 0f));
            Dress(upperLeg, "Thigh", Meshes.Capsule(0.08f * arm, UpperLeg * h + 0.06f), trousers, new Vector3(0f, -UpperLeg * h / 2f, 0f));
            Dress(lowerLeg, "Shin", Meshes.Capsule(0.062f * arm, LowerLeg * h + 0.04f), trousers, new Vector3(0f, -LowerLeg * h / 2f, 0f));
            Dress(foot, "Shoe", Meshes.RoundedBox(new Vector3(0.1f, 0.08f, 0.24f), 0.03f), shoes, new Vector3(0f, -0.04f, 0.05f));
            Dress(toes, "Sole", Meshes.Box(new Vector3(0.1f, 0.02f, 0.08f)), trim, new Vector3(0f, -0.02f, -0.02f));
        }

        var eyes = scene.CreateNode("HeadHip", head);
        eyes.LocalPosition = new Vector3(0f, 0.1f, 0.08f);
        return new Skin(skinRoot, look, bones, gear, eyes);
    }

    private static Material Cloth(string name, Color colour, float gloss) => new(name, colour) { Glossiness = gloss };

    internal static Node Dress(Node bone, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var n = bone.Scene.CreateNode(name, bone);
        n.LocalPosition = at;
        n.LocalRotation = turn ?? Quaternion.Identity;
        n.AddRenderer(mesh, material);
        return n;
    }
}
