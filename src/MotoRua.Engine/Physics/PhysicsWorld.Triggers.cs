using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

// Triggers are found by overlap queries after the step rather than by the solver's contacts, because the
// solver never pairs a kinematic body with a static one and stops testing sleeping bodies. A pair is
// re-tested only when one side moved in this step; otherwise it keeps its state, which is exact.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> movedStaticTriggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private List<TriggerPair> previousPairs = new();
    private List<TriggerPair> currentPairs = new();
    private readonly HashSet<long> currentKeys = new();
    private readonly List<TriggerPair> removedPairs = new();

    private readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other);

    private long[] sortKeys = new long[256];

    /// <summary>Sorts the pairs by their keys, sorted as plain numbers: a fraction of the cost of a comparison delegate.</summary>
    private void SortByKey(List<TriggerPair> pairs)
    {
        if (sortKeys.Length < pairs.Count) sortKeys = new long[pairs.Count * 2];
        var items = CollectionsMarshal.AsSpan(pairs);
        var keys = sortKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) keys[i] = items[i].Key;
        keys.Sort(items);
    }

    private static long Key(Collider trigger, Collider other) => ((long)trigger.id << 32) | (uint)other.id;

    private static bool Moved(Collider c) => c.attached is { } rb ? rb.movedThisStep : false;

    private void UpdateTriggers()
    {
        currentPairs.Clear();
        currentKeys.Clear();
        if (triggers.Count > 0 || previousPairs.Count > 0)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.movedThisStep) ProbeBody(rb);
            }
            for (int i = 0; i < movedStaticTriggers.Count; i++) Probe(movedStaticTriggers[i]);
            foreach (var p in previousPairs)
            {
                bool still = p.Trigger.holder != null && p.Other.holder != null && !Moved(p.Trigger) && !Moved(p.Other)
                             && !movedStaticTriggers.Contains(p.Trigger);
                if (still && currentKeys.Add(p.Key)) currentPairs.Add(p);
            }
            SortByKey(currentPairs);
        }
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        // previousPairs now holds this step's pairs; currentPairs the last step's, for the diff below.
    }

    /// <summary>
    /// Probes every collider of a moved body. The tree is asked once, for the bounds of all of them (a car and its
    /// stopping zone ahead of it), and each collider then takes the candidates that touch its own bounds: the same
    /// ones, in the same order, as a query of its own would give, for one walk through the town's tree.
    /// </summary>
    private void ProbeBody(RigidBody rb)
    {
        if (triggers.Count == 0) return;
        var colliders = rb.colliders;
        bool any = false;
        var bounds = default(JBoundingBox);
        for (int j = 0; j < colliders.Count; j++)
            for (int s = 0; s < colliders[j].shapes.Count; s++)
            {
                var b = colliders[j].shapes[s].WorldBoundingBox;
                bounds = any ? JBoundingBox.CreateMerged(bounds, b) : b;
                any = true;
            }
        if (!any) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, bounds);
        for (int j = 0; j < colliders.Count; j++)
        {
            var c = colliders[j];
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var box = shape.WorldBoundingBox;
                for (int k = 0; k < candidates.Count; k++)
                    if (!JBoundingBox.Disjoint(candidates[k].WorldBoundingBox, box)) Consider(c, shape, box, candidates[k]);
            }
        }
    }

    /// <summary>Probes a static trigger that was moved.</summary>
    private void Probe(Collider c)
    {
        if (triggers.Count == 0) return;
        for (int s = 0; s < c.shapes.Count; s++)
        {
            var shape = c.shapes[s];
            candidates.Clear();
            var box = shape.WorldBoundingBox;
            world.DynamicTree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++) Consider(c, shape, box, candidates[k]);
        }
    }

    /// <summary>Records the pair of <paramref name="c"/> and the collider of <paramref name="candidate"/> if their shapes overlap.</summary>
    private void Consider(Collider c, RigidBodyShape shape, in JBoundingBox box, IDynamicTreeProxy candidate)
    {
        var o = ColliderShape.Owner(candidate);
        if (o == null || o == c || o.IsTrigger == c.IsTrigger) return;
        var (trigger, other) = c.IsTrigger ? (c, o) : (o, c);
        // A static trigger reports the colliders of rigid bodies, not the scenery it sits in; a trigger
        // carried by a body also feels the scenery it is moved into (a part scraping the road).
        if (other.attached == null && trigger.attached == null) return;
        if (trigger.group != 0 && trigger.group == other.group) return;
        long key = Key(trigger, other);
        if (currentKeys.Contains(key)) return;
        var b = (RigidBodyShape)candidate;
        var ba = shape.RigidBody;
        var bb = b.RigidBody;
        if (!Inside(box, b) && !NarrowPhase.Overlap(shape, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) return;
        currentKeys.Add(key);
        currentPairs.Add(new TriggerPair(key, trigger, other));
    }

    // Further inside than this, a shape overlaps a box whatever the general test's rounding.
    private const float InsideMargin = 0.01f;

    /// <summary>
    /// Whether the box <paramref name="bounds"/> lies wholly inside <paramref name="proxy"/> when that is a scenery box
    /// (a static box collider: the shape itself, posed by its holder). Every car drives inside a few district
    /// triggers hundreds of metres across; this answers those pairs for a fraction of the general overlap test,
    /// with the same answer, and leaves every other case to it.
    /// </summary>
    private static bool Inside(in JBoundingBox bounds, RigidBodyShape proxy)
    {
        if (proxy is not BoxShape box) return false;
        var holder = box.RigidBody;
        var rotation = JMatrix.CreateFromQuaternion(holder.Orientation);
        var abs = rotation;
        abs.M11 = MathF.Abs(abs.M11); abs.M12 = MathF.Abs(abs.M12); abs.M13 = MathF.Abs(abs.M13);
        abs.M21 = MathF.Abs(abs.M21); abs.M22 = MathF.Abs(abs.M22); abs.M23 = MathF.Abs(abs.M23);
        abs.M31 = MathF.Abs(abs.M31); abs.M32 = MathF.Abs(abs.M32); abs.M33 = MathF.Abs(abs.M33);
        // The bounds' centre and half extents in the box's own frame.
        var centre = JVector.TransposedTransform(bounds.Center - holder.Position, rotation);
        var reach = JVector.TransposedTransform((bounds.Max - bounds.Min) * 0.5f, abs);
        var half = box.Size * 0.5f;
        return MathF.Abs(centre.X) + reach.X < half.X - InsideMargin
            && MathF.Abs(centre.Y) + reach.Y < half.Y - InsideMargin
            && MathF.Abs(centre.Z) + reach.Z < half.Z - InsideMargin;
    }

    /// <summary>A collider leaving the world leaves its triggers too: the other side hears the exit.</summary>
    private void EndTriggerPairsOf(Collider c)
    {
        for (int i = previousPairs.Count - 1; i >= 0; i--)
        {
            var p = previousPairs[i];
            if (p.Trigger != c && p.Other != c) continue;
            previousPairs.RemoveAt(i);
            removedPairs.Add(p);
        }
    }

    private readonly List<(TriggerPair Pair, int Kind)> triggerEvents = new();
    private readonly List<TriggerPair> removedScratch = new();

    private void DeliverTriggers()
    {
        // previousPairs: now; currentPairs: the step before (both sorted by key). Events are listed first,
        // because a callback may switch a collider off and so change the pair lists.
        var now = previousPairs;
        var before = currentPairs;
        int i = 0, j = 0;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].Key < before[j].Key)) triggerEvents.Add((now[i++], 0));
            else if (i >= now.Count || before[j].Key < now[i].Key) triggerEvents.Add((before[j++], 2));
            else
            {
                triggerEvents.Add((now[i++], 1));
                j++;
            }
        }
        removedScratch.AddRange(removedPairs);
        removedPairs.Clear();
        foreach (var p in removedScratch) triggerEvents.Add((p, 2));
        removedScratch.Clear();
        foreach (var (p, kind) in triggerEvents)
        {
            switch (kind)
            {
                case 0: Notify(p, TriggerEnter, "OnTriggerEnter"); break;
                case 1:
                    // An overlap going on reaches only components that listen for it; most want enter and exit alone.
                    if (HearsStay(p.Trigger) || HearsStay(p.Other)) Notify(p, TriggerStay, "OnTriggerStay");
                    break;
                default: Notify(p, TriggerExit, "OnTriggerExit"); break;
            }
        }
        triggerEvents.Clear();
    }

    private static bool HearsStay(Collider c) => c.Node.triggerStayHearers > 0 || c.attached?.Node.triggerStayHearers > 0;

    private void Notify(TriggerPair p, Action<Component, Collider> call, string what)
    {
        Send(p.Trigger, (call, p.Other), TriggerCall, what);
        Send(p.Other, (call, p.Trigger), TriggerCall, what);
    }

    // Made with the first of the class's delegates rather than each at its own first use: the first trigger left
    // deep into a ride allocates nothing.
    private static readonly Action<Component, Collider> TriggerEnter = static (c, o) => c.OnTriggerEnter(o);
    private static readonly Action<Component, Collider> TriggerStay = static (c, o) => c.OnTriggerStay(o);
    private static readonly Action<Component, Collider> TriggerExit = static (c, o) => c.OnTriggerExit(o);
    private static readonly Action<Component, (Action<Component, Collider> Call, Collider With)> TriggerCall = static (c, a) => a.Call(c, a.With);
}
