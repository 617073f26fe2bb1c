using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// The local poses and active flags of a node's tree below its root, and whether each of its components is
/// enabled, recorded once (when the object is new) and put back by <see cref="Scene.Reuse"/>. The tree must
/// keep its shape: nodes and components added later are not known.
/// </summary>
public sealed class NodeLayout
{
    private readonly Node[] nodes;
    private readonly bool[] active;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly Vector3[] scales;
    private readonly Component[] components;
    private readonly bool[] enabled;

    private NodeLayout(List<Node> below)
    {
        nodes = below.ToArray();
        active = new bool[nodes.Length];
        positions = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        scales = new Vector3[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            active[i] = n.ActiveSelf;
            positions[i] = n.LocalPosition;
            rotations[i] = n.LocalRotation;
            scales[i] = n.LocalScale;
        }
        components = [.. nodes.SelectMany(n => n.components)];
        enabled = [.. components.Select(c => c.Enabled)];
    }

    /// <summary>Records the tree of <paramref name="root"/> as it is now.</summary>
    public static NodeLayout Capture(Node root)
    {
        var list = new List<Node>();
        Collect(root, list);
        return new NodeLayout(list);
    }

    private static void Collect(Node node, List<Node> into)
    {
        into.Add(node);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
    }

    internal void Restore()
    {
        // The root (first) keeps its own active flag, as it is parked and comes back last, and gets its pose
        // from where it is brought back.
        nodes[0].LocalScale = scales[0];
        for (int i = 1; i < nodes.Length; i++)
        {
            var n = nodes[i];
            n.LocalPosition = positions[i];
            n.LocalRotation = rotations[i];
            n.LocalScale = scales[i];
            n.SetActive(active[i]);
        }
        // Parked, the tree is inactive: switching components here wakes or stops nothing.
        for (int i = 0; i < components.Length; i++) components[i].Enabled = enabled[i];
    }
}
