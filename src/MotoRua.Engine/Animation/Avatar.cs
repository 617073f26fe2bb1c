using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// A skeleton description: which node under a model's root is which <see cref="HumanBone"/>, the bones' rest
/// local poses, and the side each elbow and knee bends to. It holds paths, not nodes, so one avatar serves every
/// copy of a model; an <see cref="Animator"/> binds it to its own nodes.
/// </summary>
public sealed class Avatar
{
    /// <summary>Number of <see cref="HumanBone"/> values.</summary>
    public const int BoneCount = (int)HumanBone.RightToes + 1;

    /// <summary>Bones a humanoid cannot do without; the others may be missing.</summary>
    public static readonly IReadOnlyList<HumanBone> RequiredBones =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    private readonly string?[] paths = new string?[BoneCount];
    internal readonly Vector3[] RestPositions = new Vector3[BoneCount];
    internal readonly Quaternion[] RestRotations = new Quaternion[BoneCount];

    // Rest rotations relative to the model root: IK goal rotations are given relative to these, so an
    // identity goal means "as in the rest pose" whatever axes the model's bones happen to use.
    internal readonly Quaternion[] RestRootRotations = new Quaternion[BoneCount];

    // Per goal: the rest rotation of the node a limb hangs from, relative to the root, so the bend hint
    // turns with the pelvis or the chest when the body leans.
    internal readonly Quaternion[] LimbAnchorRestRootRotations = new Quaternion[4];
    private readonly Vector3[] bendHints = new Vector3[4];

    private Avatar(string name) => Name = name;

    /// <summary>A name for the log.</summary>
    public string Name { get; }

    /// <summary>
    /// Describes the skeleton under <paramref name="root"/> (the node the animator will sit on), taking every
    /// bone's current local pose as its rest pose.
    /// </summary>
    /// <exception cref="ArgumentException">A required bone is missing, a bone is not below the root, a limb's
    /// bones are not a parent chain, or sibling names make a bone's path ambiguous.</exception>
    public static Avatar Create(string name, Node root, IReadOnlyDictionary<HumanBone, Node> bones)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(bones);
        var missing = RequiredBones.Where(b => !bones.ContainsKey(b)).ToList();
        if (missing.Count > 0) throw new ArgumentException($"avatar '{name}' lacks {string.Join(", ", missing)}", nameof(bones));

        var avatar = new Avatar(name);
        var rootInverse = Quaternion.Inverse(root.Rotation);
        foreach (var (bone, node) in bones)
        {
            if ((uint)bone >= BoneCount) throw new ArgumentException($"{bone} is not a bone", nameof(bones));
            if (!node.IsChildOf(root)) throw new ArgumentException($"{bone} '{node.Name}' is not below '{root.Name}'", nameof(bones));
            string path = PathBelow(root, node);
            if (root.Find(path) != node)
                throw new ArgumentException($"{bone} '{path}' does not lead back to it (siblings share a name, or a name has '/')", nameof(bones));
            int i = (int)bone;
            avatar.paths[i] = path;
            avatar.RestPositions[i] = node.LocalPosition;
            avatar.RestRotations[i] = node.LocalRotation;
            avatar.RestRootRotations[i] = Quaternion.Normalize(rootInverse * node.Rotation);
        }

        for (int g = 0; g < 4; g++)
        {
            var (upper, lower, end) = Limb((AvatarIKGoal)g);
            Node u = bones[upper], l = bones[lower], e = bones[end];
            if (u == l || l == e || !l.IsChildOf(u) || !e.IsChildOf(l))
                throw new ArgumentException($"avatar '{name}': {upper}, {lower} and {end} are not a parent chain", nameof(bones));
            var anchor = u == root ? root : u.Parent!;
            avatar.LimbAnchorRestRootRotations[g] = Quaternion.Normalize(rootInverse * anchor.Rotation);
        }

        // Knees forward; elbows out, down and back, as a rider's arms reach for the bars.
        avatar.SetBendHint(AvatarIKGoal.LeftFoot, Vector3.UnitZ);
        avatar.SetBendHint(AvatarIKGoal.RightFoot, Vector3.UnitZ);
        avatar.SetBendHint(AvatarIKGoal.LeftHand, new Vector3(-0.5f, -0.5f, -0.7f));
        avatar.SetBendHint(AvatarIKGoal.RightHand, new Vector3(0.5f, -0.5f, -0.7f));
        return avatar;
    }

    /// <summary>Like <see cref="Create"/>, finding each bone as the first node below the root named like the
    /// <see cref="HumanBone"/> value ("Hips", "LeftUpperArm", ...).</summary>
    public static Avatar FromBoneNames(string name, Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bones = new Dictionary<HumanBone, Node>();
        for (int i = 0; i < BoneCount; i++)
        {
            var node = FindByName(root, ((HumanBone)i).ToString());
            if (node != null) bones[(HumanBone)i] = node;
        }
        return Create(name, root, bones);
    }

    /// <summary>The bone's path below the model root ("" for the root itself), or null if the model has no such bone.</summary>
    public string? GetPath(HumanBone bone) => (uint)bone < BoneCount ? paths[(int)bone] : null;

    /// <summary>Whether the model has the bone.</summary>
    public bool HasBone(HumanBone bone) => GetPath(bone) != null;

    /// <summary>The direction, in the model root's frame at rest, that the limb's middle joint (knee or elbow) bends towards.</summary>
    public Vector3 GetBendHint(AvatarIKGoal goal) => bendHints[GoalIndex(goal)];

    /// <summary>Sets the bend direction of a limb (normalised; a zero or non-finite vector is ignored).</summary>
    public void SetBendHint(AvatarIKGoal goal, Vector3 rootDirection)
    {
        int g = GoalIndex(goal);
        if (!MathEx.IsFinite(rootDirection) || rootDirection.LengthSquared() < 1e-12f) return;
        bendHints[g] = Vector3.Normalize(rootDirection);
    }

    /// <summary>The upper, lower and end bone of the limb a goal moves.</summary>
    internal static (HumanBone Upper, HumanBone Lower, HumanBone End) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarIKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, null),
    };

    private static int GoalIndex(AvatarIKGoal goal) =>
        (uint)goal < 4 ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal), goal, null);

    private static string PathBelow(Node root, Node node)
    {
        var names = new List<string>();
        for (var n = node; n != root; n = n.Parent!) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static Node? FindByName(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name) return child;
            var below = FindByName(child, name);
            if (below != null) return below;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
