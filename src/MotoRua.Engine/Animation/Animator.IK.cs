using System.Numerics;

namespace MotoRua.Engine;

public sealed partial class Animator
{
    private readonly IKGoalState[] goals = new IKGoalState[4];
    private readonly Node?[] limbAnchors = new Node?[4];

    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>Sets where a hand or foot should reach, in world space (a non-finite position is ignored).</summary>
    /// <remarks>Goals start every frame at the animated pose with weight 0, so set them in
    /// <see cref="Component.OnAnimatorIK"/>; values set elsewhere are replaced before the callbacks run.</remarks>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (GoalIndex(goal) is var g and >= 0 && MathEx.IsFinite(position)) goals[g].Position = position;
    }

    /// <summary>
    /// Sets how a hand or foot should turn, in world space, relative to its rest pose: identity turns it as it is
    /// in the model's rest pose with the model unrotated. A non-finite or zero rotation is ignored.
    /// </summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (GoalIndex(goal) is var g and >= 0 && MathEx.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f)
            goals[g].Rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>How far, 0 to 1, the limb moves from the animated pose to the goal position (NaN counts as 0).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (GoalIndex(goal) is var g and >= 0) goals[g].PositionWeight = ClampWeight(weight);
    }

    /// <summary>How far, 0 to 1, the hand or foot turns from the animated pose to the goal rotation (NaN counts as 0).</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (GoalIndex(goal) is var g and >= 0) goals[g].RotationWeight = ClampWeight(weight);
    }

    /// <summary>The goal position (the animated one until a callback sets it).</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => GoalIndex(goal) is var g and >= 0 ? goals[g].Position : Vector3.Zero;

    /// <summary>The goal rotation, relative to the rest pose as in <see cref="SetIKRotation"/>.</summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => GoalIndex(goal) is var g and >= 0 ? goals[g].Rotation : Quaternion.Identity;

    /// <summary>The goal's position weight.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => GoalIndex(goal) is var g and >= 0 ? goals[g].PositionWeight : 0f;

    /// <summary>The goal's rotation weight.</summary>
    public float GetIKRotationWeight(AvatarIKGoal goal) => GoalIndex(goal) is var g and >= 0 ? goals[g].RotationWeight : 0f;

    private static float ClampWeight(float w) => float.IsNaN(w) ? 0f : Math.Clamp(w, 0f, 1f);

    private static int GoalIndex(AvatarIKGoal goal) => (uint)goal < 4 ? (int)goal : -1;

    private void RunIK()
    {
        var controllerLayers = controller!.Layers;
        bool asked = false;
        for (int i = 0; i < controllerLayers.Count; i++) asked |= controllerLayers[i].IKPass;
        if (!asked) return;

        ResetGoals();
        for (int i = 0; i < controllerLayers.Count; i++)
            if (controllerLayers[i].IKPass) CallIK(i);
        for (int g = 0; g < 4; g++) SolveGoal(g);
    }

    private void ResetGoals()
    {
        for (int g = 0; g < 4; g++)
        {
            int end = (int)Avatar.Limb((AvatarIKGoal)g).End;
            var node = bones[end]!;
            goals[g] = new IKGoalState
            {
                Position = node.Position,
                Rotation = Quaternion.Normalize(node.Rotation * Quaternion.Inverse(avatar!.RestRootRotations[end])),
            };
        }
    }

    private void CallIK(int layer)
    {
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnAnimatorIK(layer); }
            catch (Exception e) { Scene.ReportCallbackError(c, "OnAnimatorIK", e); }
        }
    }

    private void SolveGoal(int g)
    {
        ref var goal = ref goals[g];
        var (upperBone, lowerBone, endBone) = Avatar.Limb((AvatarIKGoal)g);
        var end = bones[(int)endBone]!;
        if (goal.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, goal.Position, goal.PositionWeight);
            // The bend side turns with whatever the limb hangs from (pelvis, chest), so a leaning body keeps its knees forward.
            var anchor = limbAnchors[g]!;
            var hint = Vector3.Transform(avatar!.GetBendHint((AvatarIKGoal)g),
                anchor.Rotation * Quaternion.Inverse(avatar.LimbAnchorRestRootRotations[g]));
            TwoBoneIK.Solve(bones[(int)upperBone]!, bones[(int)lowerBone]!, end, target, hint);
        }
        if (goal.RotationWeight > 0f)
            end.Rotation = MathEx.Slerp(end.Rotation, goal.Rotation * avatar!.RestRootRotations[(int)endBone], goal.RotationWeight);
    }
}
