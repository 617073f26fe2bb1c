using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Objects built from templates and used again: <see cref="Take"/> brings back a parked object of the template
/// (see <see cref="Scene.Reuse"/>) or builds one when none is parked, <see cref="Scene.Recycle"/> parks it again.
/// Filled in advance (<see cref="Fill"/>), a pool lets the game put objects into play and take them out
/// without allocating.
/// </summary>
public sealed class NodePool
{
    /// <summary>What the pool knows of one of its objects.</summary>
    internal sealed class Member(NodePool pool, Template template, NodeLayout layout)
    {
        public readonly NodePool Pool = pool;
        public readonly Template Template = template;
        public readonly NodeLayout Layout = layout;
        public bool Parked;
    }

    private readonly Scene scene;
    private readonly Dictionary<Template, Stack<Node>> parked = new(ReferenceEqualityComparer.Instance);

    /// <summary>A pool of objects in <paramref name="scene"/>, built as roots.</summary>
    public NodePool(Scene scene) => this.scene = scene;

    /// <summary>Objects the pool has built so far.</summary>
    public int Built { get; private set; }

    /// <summary>Objects of <paramref name="template"/> parked now.</summary>
    public int ParkedCount(Template template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Builds objects of <paramref name="template"/> until <paramref name="count"/> are parked. Each is built
    /// active where the pool parks it, so its components wake and its engine resources (bodies, shapes,
    /// voices) exist, and parked at once: it never runs a frame before it is taken. What their waking draws
    /// comes from a random source of the pool's own, so filling a pool leaves the scene's seeded sequence as it
    /// was: the game draws the same numbers as one that builds every object when it needs it.
    /// </summary>
    public void Fill(Template template, int count, Vector3 at)
    {
        var stack = Stack(template);
        var sceneRandom = scene.Random;
        scene.Random = fillRandom;
        try
        {
            while (stack.Count < count) Park(Build(template, at, Quaternion.Identity), stack);
        }
        finally
        {
            scene.Random = sceneRandom;
        }
    }

    private readonly Random fillRandom = new(0);

    /// <summary>An object of <paramref name="template"/> at a world pose, as if just built: a parked one when there is one.</summary>
    public Node Take(Template template, Vector3 position, Quaternion rotation)
    {
        var stack = Stack(template);
        Node? node;
        // One destroyed while parked (the scene torn down round it) is gone for good.
        do
        {
            if (!stack.TryPop(out node)) return Build(template, position, rotation);
        } while (node.IsDestroyed);
        var member = node.pooled!;
        member.Parked = false;
        scene.Reuse(node, member.Layout, position, rotation);
        return node;
    }

    internal void Return(Node node)
    {
        var member = node.pooled!;
        if (member.Parked) return;
        Park(node, Stack(member.Template));
    }

    private void Park(Node node, Stack<Node> stack)
    {
        node.pooled!.Parked = true;
        scene.Park(node);
        stack.Push(node);
    }

    private Node Build(Template template, Vector3 position, Quaternion rotation)
    {
        var node = scene.Instantiate(template, position, rotation);
        node.pooled = new Member(this, template, NodeLayout.Capture(node));
        Built++;
        return node;
    }

    private Stack<Node> Stack(Template template)
    {
        if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<Node>();
        return stack;
    }
}
