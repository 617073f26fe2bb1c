using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// A body pose over the <see cref="HumanBone"/> set: a rotation for some bones and, optionally, an offset of the
/// hips. Bones it leaves out are not part of it: a clip holds them at rest, an upper layer leaves the layers
/// below in charge of them.
/// </summary>
/// <remarks>Rotations are relative to the bone's rest local rotation, turning in the bone's own rest frame
/// (local = rest × rotation), so one pose fits every model whatever its bones' axes. The hips offset is added to
/// the hips' rest local position.</remarks>
public sealed class Pose
{
    // Bit per bone, and one more for the hips offset.
    private const int HipsOffsetBit = Avatar.BoneCount;

    internal readonly Quaternion[] Rotations = new Quaternion[Avatar.BoneCount];
    internal uint Defined;
    internal Vector3 HipsOffsetValue;

    /// <summary>Sets a bone's rotation relative to its rest rotation.</summary>
    public Pose Rotate(HumanBone bone, Quaternion rotation)
    {
        if ((uint)bone >= Avatar.BoneCount) throw new ArgumentOutOfRangeException(nameof(bone), bone, null);
        if (!MathEx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{bone}: {rotation} is not a rotation", nameof(rotation));
        Rotations[(int)bone] = Quaternion.Normalize(rotation);
        Defined |= 1u << (int)bone;
        return this;
    }

    /// <summary>Sets a bone's rotation relative to its rest rotation from Euler degrees (roll z, pitch x, yaw y).</summary>
    public Pose Rotate(HumanBone bone, float pitchX, float yawY, float rollZ) => Rotate(bone, MathEx.FromEuler(pitchX, yawY, rollZ));

    /// <summary>Moves the hips from their rest position, in the frame of the hips' parent.</summary>
    public Pose MoveHips(Vector3 offset)
    {
        if (!MathEx.IsFinite(offset)) throw new ArgumentException($"{offset} is not a finite offset", nameof(offset));
        HipsOffsetValue = offset;
        Defined |= 1u << HipsOffsetBit;
        return this;
    }

    /// <summary>Whether the pose sets the bone.</summary>
    public bool Defines(HumanBone bone) => (uint)bone < Avatar.BoneCount && Has((int)bone);

    /// <summary>The bone's rotation relative to rest (identity where the pose leaves it out).</summary>
    public Quaternion GetRotation(HumanBone bone) => Defines(bone) ? Rotations[(int)bone] : Quaternion.Identity;

    /// <summary>Whether the pose moves the hips.</summary>
    public bool MovesHips => Has(HipsOffsetBit);

    /// <summary>The hips offset (zero when the pose does not move them).</summary>
    public Vector3 HipsOffset => MovesHips ? HipsOffsetValue : Vector3.Zero;

    internal bool Has(int bit) => (Defined & (1u << bit)) != 0;

    internal static int HipsBit => HipsOffsetBit;

    internal void Clear() => Defined = 0;

    /// <summary>Every bone at rest and the hips in place, all defined.</summary>
    internal void SetRest()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffsetValue = Vector3.Zero;
        Defined = (1u << (HipsOffsetBit + 1)) - 1;
    }

    internal void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Avatar.BoneCount);
        HipsOffsetValue = other.HipsOffsetValue;
        Defined = other.Defined;
    }

    /// <summary>Blends two poses into this one (which may be either of them); a bone left out of one side
    /// counts as at rest there.</summary>
    internal void Blend(Pose a, Pose b, float t)
    {
        uint both = a.Defined | b.Defined;
        for (int i = 0; i < Avatar.BoneCount; i++)
        {
            if ((both & (1u << i)) == 0) continue;
            var ra = a.Has(i) ? a.Rotations[i] : Quaternion.Identity;
            var rb = b.Has(i) ? b.Rotations[i] : Quaternion.Identity;
            Rotations[i] = Quaternion.Slerp(ra, rb, t);
        }
        HipsOffsetValue = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        Defined = both;
    }
}
