using System.Numerics;

namespace MotoRua.Engine;

// Objects used again instead of built anew (a pool): parked out of play, then brought back as if just
// instantiated. Building an object allocates its whole tree; bringing a parked one back allocates nothing.
public sealed partial class Scene
{
    /// <summary>
    /// Takes a node out of play to be used again later: it goes inactive at once, so its routines stop, its
    /// sounds stop, its renderers leave the picture and its bodies and colliders leave the physics world
    /// (triggers they were in hear them leave in the next physics step); the timed calls of its components are
    /// cancelled too. Everything it was built with is kept for <see cref="Reuse"/>.
    /// </summary>
    public void Park(Node node)
    {
        if (node.destroying) return;
        using var entered = Enter();
        node.SetActive(false);
        CancelTimedCalls(node);
    }

    /// <summary>
    /// Takes an object out of play: back to its pool (parked, see <see cref="Park"/>) when it came from a
    /// <see cref="NodePool"/>, else destroyed.
    /// </summary>
    public void Recycle(Node node)
    {
        if (node.pooled is { } member && !node.destroying) member.Pool.Return(node);
        else Destroy(node);
    }

    private void CancelTimedCalls(Node node)
    {
        var comps = node.components;
        for (int i = 0; i < comps.Count; i++) Routines.CancelTimedCalls(comps[i]);
        for (int i = 0; i < node.ChildCount; i++) CancelTimedCalls(node.GetChild(i));
    }

    /// <summary>
    /// Brings a parked node back at a world pose as if it had just been built: its tree gets back the local poses
    /// and active flags <paramref name="layout"/> recorded when it was new, and each component runs its life
    /// from the start again — <see cref="Component.OnReuse"/> in place of Awake (Awake itself if it never woke),
    /// OnEnable, and Start before its next Update. Components keep their field values otherwise: whatever a
    /// component changes while it lives, its OnReuse puts back.
    /// </summary>
    public void Reuse(Node node, NodeLayout layout, Vector3 position, Quaternion rotation)
    {
        if (node.destroying) throw new InvalidOperationException($"'{node.Name}' is destroyed");
        if (node.ActiveSelf) throw new InvalidOperationException($"'{node.Name}' is not parked");
        using var entered = Enter();
        layout.Restore();
        node.SetPositionAndRotation(position, rotation);
        MarkReused(node);
        node.SetActive(true);
    }

    private static void MarkReused(Node node)
    {
        var comps = node.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.started = false;
            c.reusing = c.awoken;
        }
        for (int i = 0; i < node.ChildCount; i++) MarkReused(node.GetChild(i));
    }
}
