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
    // Sized up front for a town with traffic, so that a ride deep into town allocates nothing when one of
    // them meets a new most.
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> movedStaticTriggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private List<TriggerPair> previousPairs = new(1024);
    private List<TriggerPair> currentPairs = new(1024);
    private readonly List<TriggerPair> foundPairs = new(512);
    private readonly HashSet<long> currentKeys = new(512);
    private readonly List<TriggerPair> removedPairs = new(1024);

    private readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other);

    /// <summary>A piece of scenery near a moving body, with its bounds and hearing (both stay put while it is kept).</summary>
    private readonly record struct NearShape(RigidBodyShape Shape, Collider Collider, JBoundingBox Bounds, TriggerHearing Hearing);

    // The scenery near each moving body, one stretch per body (its triggers, then its solids), in one list for all
    // so that keeping it allocates nothing once the list has grown. A body looking around again appends a new
    // stretch; the old ones are dropped by copying the live stretches into the spare list when they are few.
    // Room for a busy junction's worth: at 2,048 both lists grew about two minutes into a ride with traffic.
    private List<NearShape> nearby = new(NearbyRoom);
    private List<NearShape> nearbySpare = new(NearbyRoom);
    private const int NearbyRoom = 8192;
    private int nearbyLive;

    /// <summary>A shape of a body in the world this step, with its bounds.</summary>
    private readonly record struct BodyShape(RigidBody Body, Collider Collider, RigidBodyShape Shape, JBoundingBox Bounds);

    /// <summary>The bodies' trigger shapes and solid shapes this step whose colliders are heard alike.</summary>
    private sealed class HearingGroup(TriggerHearing hearing)
    {
        public readonly TriggerHearing Hearing = hearing;
        public readonly List<BodyShape> Triggers = new(64);
        public readonly List<BodyShape> Solids = new(128);
    }

    // Every body's shapes this step, grouped by who hears them, so that a moving collider skips whole groups it can
    // form no kept pair with (a car's box and the other cars' stopping zones): a moving trigger is tested against the
    // solids, a moving solid against the triggers. A group is made when its hearing first comes, and kept.
    private readonly List<HearingGroup> hearingGroups = new(16);

    private long[] sortKeys = new long[512];
    private int[] sortOrder = new int[512];

    /// <summary>
    /// The pairs' order by key: keys and places sorted as plain numbers, several times faster than moving the pairs
    /// themselves, each holding two references.
    /// </summary>
    private ReadOnlySpan<int> OrderByKey(List<TriggerPair> pairs)
    {
        if (sortKeys.Length < pairs.Count)
        {
            sortKeys = new long[pairs.Count * 2];
            sortOrder = new int[pairs.Count * 2];
        }
        var keys = sortKeys.AsSpan(0, pairs.Count);
        var order = sortOrder.AsSpan(0, pairs.Count);
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = pairs[i].Key;
            order[i] = i;
        }
        keys.Sort(order);
        return order;
    }

    /// <summary>The trigger pairs kept after the last step.</summary>
    internal int TriggerPairCount => previousPairs.Count;

    /// <summary>How many times a body has looked up the scenery around it.</summary>
    internal int LookArounds { get; private set; }

    private static long Key(Collider trigger, Collider other) => ((long)trigger.id << 32) | (uint)other.id;

    private static bool Moved(Collider c) => c.attached is { } rb ? rb.movedThisStep : false;

    // The scene's hearing version the pairs were found for: when it moves on, every body is probed again, since a
    // pair nobody heard was never kept.
    private int pairsHeardAt = -1;

    private void UpdateTriggers()
    {
        bool probeAll = pairsHeardAt != scene.triggerHearingVersion;
        pairsHeardAt = scene.triggerHearingVersion;
        // The scenery kept around each body carries its hearing: looked up again.
        if (probeAll) sceneryVersion++;
        if (changedScenery.Count > 0) ForgetChangedScenery();
        currentPairs.Clear();
        currentKeys.Clear();
        foundPairs.Clear();
        if (triggers.Count > 0 || previousPairs.Count > 0)
        {
            if (triggers.Count > 0)
            {
                foreach (var g in hearingGroups)
                {
                    g.Triggers.Clear();
                    g.Solids.Clear();
                }
                for (int i = 0; i < bodies.Count; i++) TakeBounds(bodies[i]);
                for (int i = 0; i < bodies.Count; i++)
                {
                    var rb = bodies[i];
                    if ((rb.movedThisStep || probeAll) && rb.hasShapes) ProbeBody(rb);
                }
                for (int i = 0; i < movedStaticTriggers.Count; i++) Probe(movedStaticTriggers[i]);
            }
            // A pair neither side of which moved keeps its state; none of those was found again above, so the two
            // sorted lists merge into this step's, in key order.
            var order = OrderByKey(foundPairs);
            var found = CollectionsMarshal.AsSpan(foundPairs);
            int f = 0;
            foreach (var p in previousPairs)
            {
                if (probeAll || p.Trigger.holder == null || p.Other.holder == null || Moved(p.Trigger) || Moved(p.Other)
                    || (movedStaticTriggers.Count > 0 && movedStaticTriggers.Contains(p.Trigger))) continue;
                while (f < order.Length && found[order[f]].Key < p.Key) currentPairs.Add(found[order[f++]]);
                currentPairs.Add(p);
            }
            while (f < order.Length) currentPairs.Add(found[order[f++]]);
        }
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        // previousPairs now holds this step's pairs; currentPairs the last step's, for the diff below.
    }

    /// <summary>Lists the body's shapes with their bounds, and keeps the union of those on the body, for the probes.</summary>
    private void TakeBounds(RigidBody rb)
    {
        var colliders = rb.colliders;
        bool any = false;
        var bounds = default(JBoundingBox);
        for (int j = 0; j < colliders.Count; j++)
        {
            var c = colliders[j];
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var b = BoundsOf(c, shape);
                if (c.carried) c.carriedBox = b;
                HearingOf(c);
                var group = hearingGroups[c.hearingGroup];
                (c.IsTrigger ? group.Triggers : group.Solids).Add(new BodyShape(rb, c, shape, b));
                bounds = any ? JBoundingBox.CreateMerged(bounds, b) : b;
                any = true;
            }
        }
        rb.triggerBounds = bounds;
        rb.hasShapes = any;
    }

    // Scenery is looked up this far around a moving body, so the same list serves it for several steps.
    private const float SceneryReach = 1.5f;

    // Bumped when every body's list of scenery around it is stale (many pieces changed at once, or who hears them).
    private int sceneryVersion;

    // Scenery that came, went or moved since the last step: only the bodies keeping scenery around its place look again.
    // A light turning red brings its stop line in and takes a fine zone away; the whole town must not look again.
    private readonly List<Collider> changedScenery = new(256);

    private void SceneryChanged(Collider c)
    {
        if (c.sceneryChanged) return;
        if (changedScenery.Count == changedScenery.Capacity)
        {
            sceneryVersion++;
            return;
        }
        c.sceneryChanged = true;
        changedScenery.Add(c);
    }

    /// <summary>
    /// Every body whose scenery around it reaches a changed piece where it is now looks again. A shape that went keeps
    /// its place in the lists until the body looks again, and pairs with nothing (<see cref="StillThere"/>).
    /// </summary>
    private void ForgetChangedScenery()
    {
        foreach (var c in changedScenery)
        {
            c.sceneryChanged = false;
            if (!InScenery(c)) continue;
            var place = c.shapes[0].WorldBoundingBox;
            for (int s = 1; s < c.shapes.Count; s++) place = JBoundingBox.CreateMerged(place, c.shapes[s].WorldBoundingBox);
            foreach (var rb in bodies)
                if (rb.nearKept && rb.nearSceneryVersion == sceneryVersion && !JBoundingBox.Disjoint(place, rb.nearSceneryBox)) ForgetNearby(rb);
        }
        changedScenery.Clear();
    }

    private static bool InScenery(Collider c) => c.holder != null && c.attached == null && c.shapes.Count > 0;

    /// <summary>Whether a kept piece of scenery is still in the world as scenery, on the holder it was found on.</summary>
    private static bool StillThere(in NearShape n) => n.Shape.RigidBody is { } holder && holder == n.Collider.holder && n.Collider.attached == null;

    /// <summary>
    /// Probes every collider of a moved body against the scenery around it and the other bodies' shapes; a trigger
    /// only against solids and a solid only against triggers, the only pairs that count. The scenery near a body
    /// is asked of the town's tree only when the body has left the reach it was looked up for or the scenery
    /// changed (a collider made a trigger or solid is built anew, so that counts too); the bodies are few and
    /// are tested directly. The pairs found are the ones a query of each collider's own would give.
    /// </summary>
    private void ProbeBody(RigidBody rb)
    {
        if (rb.nearSceneryVersion != sceneryVersion || !Encloses(rb.nearSceneryBox, rb.triggerBounds)) LookAround(rb);
        var triggersNear = CollectionsMarshal.AsSpan(nearby).Slice(rb.nearStart, rb.nearTriggers);
        var solidsNear = CollectionsMarshal.AsSpan(nearby).Slice(rb.nearStart + rb.nearTriggers, rb.nearSolids);
        var mine = rb.colliders;
        for (int j = 0; j < mine.Count; j++)
        {
            var c = mine[j];
            var hearing = HearingOf(c);
            var near = c.IsTrigger ? solidsNear : triggersNear;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var box = c.carried ? c.carriedBox : shape.WorldBoundingBox;
                for (int k = 0; k < near.Length; k++)
                    if (TriggerHearing.Keep(hearing, near[k].Hearing) && !JBoundingBox.Disjoint(near[k].Bounds, box) && StillThere(near[k]))
                        Consider(c, shape, box, near[k].Shape, near[k].Collider);
                foreach (var g in hearingGroups)
                {
                    if (!TriggerHearing.Keep(hearing, g.Hearing)) continue;
                    var theirs = CollectionsMarshal.AsSpan(c.IsTrigger ? g.Solids : g.Triggers);
                    // Shapes of the body itself never pair with it.
                    for (int k = 0; k < theirs.Length; k++)
                        if (theirs[k].Body != rb && !JBoundingBox.Disjoint(theirs[k].Bounds, box)) Consider(c, shape, box, theirs[k].Shape, theirs[k].Collider);
                }
            }
        }
    }

    /// <summary>Looks up the scenery within reach of the body's bounds, triggers and solids apart, with their bounds.</summary>
    private void LookAround(RigidBody rb)
    {
        var reach = new JVector(SceneryReach);
        rb.nearSceneryBox = new JBoundingBox(rb.triggerBounds.Min - reach, rb.triggerBounds.Max + reach);
        LookArounds++;
        ForgetNearby(rb);
        if (nearby.Count > 2 * nearbyLive + 64) DropOldStretches();
        candidates.Clear();
        world.DynamicTree.Query(candidates, rb.nearSceneryBox);
        rb.nearStart = nearby.Count;
        for (int pass = 0; pass < 2; pass++)
        {
            bool triggersNow = pass == 0;
            for (int k = 0; k < candidates.Count; k++)
                if (candidates[k] is RigidBodyShape shape && ColliderShape.Owner(shape) is { attached: null } o && o.IsTrigger == triggersNow
                    && HeardByBody(rb, !triggersNow, HearingOf(o)))
                    nearby.Add(new NearShape(shape, o, shape.WorldBoundingBox, o.hearing));
            if (triggersNow) rb.nearTriggers = nearby.Count - rb.nearStart;
        }
        rb.nearSolids = nearby.Count - rb.nearStart - rb.nearTriggers;
        rb.nearKept = true;
        rb.nearSceneryVersion = sceneryVersion;
        nearbyLive += rb.nearTriggers + rb.nearSolids;
    }

    /// <summary>
    /// Whether a piece of scenery heard as <paramref name="hearing"/> can pair with one of the body's colliders, its
    /// triggers or its solids as asked: only those are kept around it. A car's stopping zone hears the rider alone, so
    /// the road and kerbs around it are not gone through each step. A collider joining the body makes it look again.
    /// </summary>
    private bool HeardByBody(RigidBody rb, bool triggers, in TriggerHearing hearing)
    {
        var mine = rb.colliders;
        for (int j = 0; j < mine.Count; j++)
            if (mine[j].IsTrigger == triggers && TriggerHearing.Keep(HearingOf(mine[j]), hearing)) return true;
        return false;
    }

    /// <summary>Drops the body's stretch (it looks around anew, or leaves the world and looks around once back).</summary>
    private void ForgetNearby(RigidBody rb)
    {
        if (rb.nearKept) nearbyLive -= rb.nearTriggers + rb.nearSolids;
        rb.nearKept = false;
        rb.nearSceneryVersion = -1;
    }

    /// <summary>Keeps only the stretches of the bodies in the world, moved to the spare list, which becomes the list.</summary>
    private void DropOldStretches()
    {
        nearbySpare.Clear();
        var all = CollectionsMarshal.AsSpan(nearby);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.nearKept) continue;
            int start = nearbySpare.Count;
            nearbySpare.AddRange(all.Slice(rb.nearStart, rb.nearTriggers + rb.nearSolids));
            rb.nearStart = start;
        }
        (nearby, nearbySpare) = (nearbySpare, nearby);
        nearbySpare.Clear();
        nearbyLive = nearby.Count;
    }

    private static bool Encloses(in JBoundingBox outer, in JBoundingBox inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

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
            for (int k = 0; k < candidates.Count; k++)
                if (candidates[k] is RigidBodyShape b && ColliderShape.Owner(b) is { } o) Consider(c, shape, box, b, o);
        }
    }

    /// <summary>Records the pair of <paramref name="c"/> and <paramref name="o"/> (the collider of <paramref name="b"/>) if their shapes overlap.</summary>
    private void Consider(Collider c, RigidBodyShape shape, in JBoundingBox box, RigidBodyShape b, Collider o)
    {
        if (o == c || o.IsTrigger == c.IsTrigger) return;
        var (trigger, other) = c.IsTrigger ? (c, o) : (o, c);
        // A static trigger reports the colliders of rigid bodies, not the scenery it sits in; a trigger
        // carried by a body also feels the scenery it is moved into (a part scraping the road).
        if (other.attached == null && trigger.attached == null) return;
        if (trigger.group != 0 && trigger.group == other.group) return;
        if (!Kept(trigger, other)) return;
        long key = Key(trigger, other);
        if (currentKeys.Contains(key)) return;
        // Posed by the bodies holding them: a carried trigger's shape is on none.
        var ba = c.holder!;
        var bb = o.holder!;
        // A box of scenery is asked first whether it holds the shape's bounds or surely meets its box, a fraction of the
        // general test.
        if (!(o.attached == null && (o.sceneryBox.Holds(box) || o.sceneryBox.SurelyMeets(shape, ba))) && !NarrowPhase.Overlap(shape, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) return;
        currentKeys.Add(key);
        foundPairs.Add(new TriggerPair(key, trigger, other));
    }

    /// <summary>
    /// Whether the pair is kept (see <see cref="TriggerHearing.Keep"/>). A pair that only callbacks hearing other tags
    /// are about is not tested at all; should it come to be heard (a tag changed, a callback added), it starts afresh.
    /// </summary>
    private bool Kept(Collider trigger, Collider other) => TriggerHearing.Keep(HearingOf(trigger), HearingOf(other));

    private TriggerHearing HearingOf(Collider c)
    {
        if (c.hearingVersion != scene.triggerHearingVersion || c.hearingBody != c.attached)
        {
            c.hearingVersion = scene.triggerHearingVersion;
            c.hearingBody = c.attached;
            var (all, tag) = ListenOn(c.Node, false, null);
            if (c.attached?.Node is { } owner && owner != c.Node) (all, tag) = ListenOn(owner, all, tag);
            c.hearing = new TriggerHearing(all, tag, c.Node.Tag);
            c.hearingGroup = GroupOf(c.hearing);
        }
        return c.hearing;
    }

    private int GroupOf(in TriggerHearing hearing)
    {
        for (int i = 0; i < hearingGroups.Count; i++)
            if (hearingGroups[i].Hearing == hearing) return i;
        hearingGroups.Add(new HearingGroup(hearing));
        return hearingGroups.Count - 1;
    }

    private static (bool All, string? Tag) ListenOn(Node node, bool all, string? tag)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.destroyed || !ComponentOverrides.Of(comp.GetType()).Trigger) continue;
            // Two callbacks after different tags hear more than one tag: counted as hearing all, the delivery sorts them.
            if (comp.TriggerTag is not { } t || (tag != null && tag != t)) all = true;
            else tag = t;
        }
        return (all, tag);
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

    // As many as the pairs (every pair going on is an event), and a recovery's removed rider can end hundreds at once.
    private readonly List<(TriggerPair Pair, int Kind)> triggerEvents = new(1024);
    private readonly List<TriggerPair> removedScratch = new(1024);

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
    private static readonly Action<Component, (Action<Component, Collider> Call, Collider With)> TriggerCall = static (c, a) =>
    {
        if (c.TriggerTag is { } tag && a.With.Node.Tag != tag) return;
        a.Call(c, a.With);
    };
}
