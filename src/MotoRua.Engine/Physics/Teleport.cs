using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// Puts an engine body at a new pose as its own setters do (world inertia, contacts dropped, woken next step), but
/// leaves a shape where it is filed in the broad phase while its new bounds stay inside the padded box it is filed
/// with, as the engine does for the bodies it moves itself. The setters take every shape out of the tree, insert it
/// afresh (unpadded, so the next step files it once more) and walk the tree twice for its pairs, and scripts set a
/// few bodies' poses every step (the motorbike's lean).
/// </summary>
internal static class Teleport
{
    internal static void Move(JBody body, JVector position, JQuaternion orientation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        UpdateWorldInertia(body);
        body.ClearContactCache();
        var world = body.World;
        var tree = world.DynamicTree;
        float dt = BroadphaseStepDt(world);
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(dt);
            // Inside its padded box, every pair it can make is still in the tree's table.
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, dt);
        }
        ActivateBodyNextStep(world, body, true);
    }

    // The engine keeps these for its own setters; reached directly, so a move stays exactly what a setter does.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    private static extern void ActivateBodyNextStep(World world, JBody body, bool wakeUpStatic);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);
}
