using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// Puts an engine body at a new pose, or gives it a new velocity, as its own setters do, but leaves a shape where it
/// is filed in the broad phase while its new bounds stay inside the padded box it is filed with, as the engine does
/// for the bodies it moves itself. The setters take every shape out of the tree, insert it afresh (unpadded, so the
/// next step files it once more) and walk the tree twice for its pairs: for a move, and for a changed velocity of a
/// body swept for fast motion (its bounds reach along its velocity). Scripts set a few bodies' poses and velocities
/// every step (the motorbike's lean, its tyres' sideways grip).
/// </summary>
internal static class BodySetters
{
    internal static void Move(JBody body, JVector position, JQuaternion orientation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        UpdateWorldInertia(body);
        body.ClearContactCache();
        KeepFiled(body);
        ActivateBodyNextStep(body.World, body, true);
    }

    /// <summary>What <see cref="JBody.Velocity"/>'s setter does to a dynamic body.</summary>
    internal static void SetVelocity(JBody body, JVector velocity) => Set(body, velocity, angular: false);

    /// <summary>What <see cref="JBody.AngularVelocity"/>'s setter does to a dynamic body.</summary>
    internal static void SetAngularVelocity(JBody body, JVector angularVelocity) => Set(body, angularVelocity, angular: true);

    private static void Set(JBody body, JVector value, bool angular)
    {
        if (body.MotionType != MotionType.Dynamic)
        {
            if (angular) body.AngularVelocity = value;
            else body.Velocity = value;
            return;
        }
        ref var data = ref body.Data;
        if (angular) RestrictAngularMotion(null, ref value, data.AllowedMotion);
        else RestrictLinearMotion(null, ref value, data.AllowedMotion);
        ref var slot = ref angular ? ref data.AngularVelocity : ref data.Velocity;
        bool changed = slot != value;
        slot = value;
        var world = body.World;
        if (changed && NeedsCcdBounds(world, body)) KeepFiled(body);
        if (!MathHelper.CloseToZero(value)) ActivateBodyNextStep(world, body, false);
    }

    // Inside its padded box, every pair a shape can make is still in the tree's table.
    private static void KeepFiled(JBody body)
    {
        var world = body.World;
        var tree = world.DynamicTree;
        float dt = BroadphaseStepDt(world);
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(dt);
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, dt);
        }
    }

    // The engine keeps these for its own setters; reached directly, so a write stays exactly what a setter does.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    private static extern void ActivateBodyNextStep(World world, JBody body, bool wakeUpStatic);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "NeedsCcdBounds")]
    private static extern bool NeedsCcdBounds(World world, JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "RestrictLinearMotion")]
    private static extern void RestrictLinearMotion(JBody? type, ref JVector vector, MotionAxes flags);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "RestrictAngularMotion")]
    private static extern void RestrictAngularMotion(JBody? type, ref JVector vector, MotionAxes flags);
}
