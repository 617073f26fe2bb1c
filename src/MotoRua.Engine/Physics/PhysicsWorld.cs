using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// The scene's rigid-body world. It steps once per fixed step, single-threaded and deterministic, right
/// after every FixedUpdate; collision and trigger callbacks follow the step on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    private readonly Scene scene;
    internal readonly World world;
    // Room for a town's traffic at its busiest: more cars about than ever before grew it mid-ride (0.5 KB).
    private readonly List<RigidBody> bodies = new(512);
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    // Contacts begun in one step: room for a thrown rider's limbs and the motorbike landing among cars at once.
    private readonly List<ContactEvent> contactEvents = new(256);
    private readonly int[] layerCollisions = new int[32];
    private int nextId = 1;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            // Gravity, drag and forces are applied by this layer so that they act in the step they are added.
            Gravity = JVector.Zero,
            SubstepCount = 1,
            // A motorbike's fast-spinning wheels on a sprung swing arm need more than the default six
            // iterations to keep their axles straight in a turn at speed or on a wheelie.
            SolverIterations = (16, 4),
            BroadPhaseFilter = this,
            // The regular solver repeats within one process but not from one process to the next.
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = KeepsPair;
        // The engine re-inserts one leaf of its tree each step to keep it balanced, cycling through thousands of
        // pieces of scenery that were filed balanced and never move (about 5 µs a step); what moves is re-filed
        // as it moves anyway. Over a five-minute ride the broad phase costs no more without it.
        world.DynamicTree.EnableAutomaticOptimization = false;
        EngineBodies.SizePairTable(world);
        Array.Fill(layerCollisions, -1);
        EngineBodies.ReserveIslandSearch();
        EngineBodies.ReserveContacts(world);
    }

    /// <summary>
    /// Which pairs of overlapping shapes the broad phase keeps for the solver to test. Only a dynamic body is pushed,
    /// so a pair with none makes no contact: two pieces of scenery (a freshly built town would put thousands of pairs
    /// there, and the tree sheds sleeping pairs only slowly), and a kinematic car over the road's triangles or beside
    /// another car, each looked at again every step. A trigger of the scenery never makes a contact either (its overlaps
    /// are found by queries after the step); a body's triggers are not in the broad phase at all (see
    /// <see cref="Collider.carried"/>). The answer must not change
    /// while the shapes are in the tree, or the tree would keep pairs it no longer drops or lack pairs it needs: hence
    /// the flag a collider was added with rather than its current one, and a body's motion as last filed
    /// (<see cref="RefileAsDynamic"/>).
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && (FiledDynamic(a) || FiledDynamic(b))
        && ColliderShape.Owner(a)?.addedAsTrigger != true && ColliderShape.Owner(b)?.addedAsTrigger != true;

    private static bool FiledDynamic(IDynamicTreeProxy p) =>
        p is RigidBodyShape { RigidBody: var body } && (body.Tag is RigidBody rb ? rb.filedDynamic : body.MotionType == MotionType.Dynamic);

    private readonly List<bool> refiledActive = new();

    /// <summary>
    /// A body turning dynamic or kinematic: its shapes leave the broad phase with the pairs they had, and come back
    /// paired as the new motion asks (a car made dynamic in a crash must meet the road it was driving on).
    /// </summary>
    internal void RefileAsDynamic(RigidBody rb, bool dynamic)
    {
        if (rb.filedDynamic == dynamic) return;
        var tree = world.DynamicTree;
        refiledActive.Clear();
        foreach (var c in rb.colliders)
            foreach (var shape in c.shapes)
            {
                if (c.carried) continue;
                refiledActive.Add(tree.IsActive(shape));
                tree.RemoveProxy(shape);
            }
        rb.filedDynamic = dynamic;
        int i = 0;
        foreach (var c in rb.colliders)
            foreach (var shape in c.shapes)
                if (!c.carried) tree.AddProxy(shape, refiledActive[i++]);
        refiledActive.Clear();
    }

    /// <summary>Gravity in m/s² (default 9.81 down). Non-finite values are refused.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (RigidBody.Finite(value)) gravity = value;
            else scene.Log.Error($"gravity {value} refused (not finite)");
        }
    }

    /// <summary>
    /// Constraint solver and velocity relaxation iterations per step (16 and 4 by default). More iterations
    /// stiffen long joint chains (a swing arm between chassis and wheel) at a cost per step.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set
        {
            if (value.Solver < 1 || value.Relaxation < 0) scene.Log.Error($"solver iterations {value} refused (solver at least 1, relaxation not negative)");
            else world.SolverIterations = value;
        }
    }

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Whether colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => ((layerCollisions[Layer(layerA)] >> Layer(layerB)) & 1) == 0;

    /// <summary>Makes colliders on the two layers pass through each other (or collide again). Existing contacts end at once.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        int a = Layer(layerA), b = Layer(layerB);
        if (ignore)
        {
            layerCollisions[a] &= ~(1 << b);
            layerCollisions[b] &= ~(1 << a);
        }
        else
        {
            layerCollisions[a] |= 1 << b;
            layerCollisions[b] |= 1 << a;
        }
        if (ignore)
            foreach (var rb in bodies) rb.body?.ClearContactCache();
    }

    private static int Layer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return layer;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderShape.Owner(proxyA);
        var b = ColliderShape.Owner(proxyB);
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.group != 0 && a.group == b.group) return false;
        return ((layerCollisions[a.Node.Layer] >> b.Node.Layer) & 1) != 0;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        long mark = StepTimes == null ? 0 : Stopwatch.GetTimestamp();
        SyncStatics();
        SortBodiesByDepth();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.PreStep(dt, gravity);
            RefreshMaterials(rb.colliders);
        }
        PreJoints(dt);
        // Nothing non-finite goes into the solver: it would throw from the collision pass.
        for (int i = 0; i < bodies.Count; i++) bodies[i].KeepFinite();
        Lap(StepPhase.Prepare, ref mark);
        world.Step(dt, false);
        Lap(StepPhase.Solve, ref mark);
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        // Only now, with every node written, is a later change of a node's pose a script's move.
        for (int i = 0; i < bodies.Count; i++) bodies[i].seenPoseVersion = bodies[i].Node.CleanPoseVersion();
        Lap(StepPhase.WriteBack, ref mark);
        UpdateTriggers();
        Lap(StepPhase.Triggers, ref mark);
        DeliverContacts();
        DeliverTriggers();
        Lap(StepPhase.Callbacks, ref mark);
    }

    /// <summary>The parts of <see cref="Step"/> that <see cref="StepTimes"/> times.</summary>
    internal enum StepPhase { Prepare, Solve, WriteBack, Triggers, Callbacks }

    /// <summary>
    /// When set (benches), the last step's time in each <see cref="StepPhase"/>, in stopwatch ticks; the solver's
    /// own split is <see cref="SolverTimings"/>.
    /// </summary>
    internal long[]? StepTimes;

    /// <summary>The last step's time in each of the solver's phases, milliseconds (names: <see cref="World.Timings"/>).</summary>
    internal ReadOnlySpan<double> SolverTimings => world.DebugTimings;

    /// <summary>The last step's time in each part of the broad phase, milliseconds (names: <see cref="DynamicTree.Timings"/>).</summary>
    internal ReadOnlySpan<double> BroadPhaseTimings => world.DynamicTree.DebugTimings;

    private void Lap(StepPhase phase, ref long mark)
    {
        if (StepTimes == null) return;
        long now = Stopwatch.GetTimestamp();
        StepTimes[(int)phase] = now - mark;
        mark = now;
    }

    // Static colliders are only looked at when their node moved or their material is not the default one, so
    // thousands of them cost nothing per step.
    private readonly List<Collider> movedStatics = new();
    private readonly List<Collider> staticsWithMaterial = new();

    private void SyncStatics()
    {
        movedStaticTriggers.Clear();
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.staticMoved = false;
            if (c.holder == null) continue;
            int v = c.Node.CleanPoseVersion();
            if (v == c.seenPoseVersion) continue;
            c.seenPoseVersion = v;
            PlaceStatic(c);
            if (c.IsTrigger) movedStaticTriggers.Add(c);
        }
        movedStatics.Clear();
        for (int i = staticsWithMaterial.Count - 1; i >= 0; i--)
        {
            var c = staticsWithMaterial[i];
            if (c.holder == null || c.attached != null || c.Material == null && c.seenMaterial == null) staticsWithMaterial.RemoveAt(i);
            else if (c.seenMaterial != c.Material || c.seenMaterialVersion != c.EffectiveMaterial.Version) RewriteContacts(c);
        }
    }

    internal void WatchStaticMaterial(Collider c)
    {
        if (c.holder != null && !staticsWithMaterial.Contains(c)) staticsWithMaterial.Add(c);
    }

    // What the bodies' order and grouping were worked out from: they change only when a node changes parent or a
    // body comes or goes.
    private int bodiesVersion, sortedAtBodies = -1, sortedAtHierarchy = -1;

    /// <summary>Parents are written before their children, so a child's world pose is set last and sticks.</summary>
    private void SortBodiesByDepth()
    {
        if (sortedAtBodies == bodiesVersion && sortedAtHierarchy == scene.hierarchyVersion) return;
        sortedAtBodies = bodiesVersion;
        sortedAtHierarchy = scene.hierarchyVersion;
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int d = 0;
            int group = rb.id;
            for (var n = rb.Node.Parent; n != null; n = n.Parent)
            {
                d++;
                var comps = n.components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is RigidBody up && up.body != null) group = up.id;
            }
            rb.depth = d;
            if (group != rb.group) Regroup(rb, group);
            if (i > 0 && d < bodies[i - 1].depth) sorted = false;
        }
        if (sorted) return;
        // Insertion sort: stable, so the order stays the same from run to run.
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }
    }

    /// <summary>A body re-parented into another object: its colliders join that object and stop touching it.</summary>
    private void Regroup(RigidBody rb, int group)
    {
        rb.group = group;
        foreach (var c in rb.colliders) c.group = group;
        var doomed = doomedContacts;
        doomed.Clear();
        foreach (var arb in rb.body!.Contacts)
            if (Pair(arb.Handle.Data.Key, out var x, out var y) && x.group != 0 && x.group == y.group) doomed.Add(arb);
        // The contact set is unordered; remove in key order so runs stay identical.
        doomed.Sort(static (p, q) => p.Handle.Data.Key.Key1 != q.Handle.Data.Key.Key1
            ? p.Handle.Data.Key.Key1.CompareTo(q.Handle.Data.Key.Key1)
            : p.Handle.Data.Key.Key2.CompareTo(q.Handle.Data.Key.Key2));
        foreach (var arb in doomed) world.Remove(arb);
        doomed.Clear();
    }

    private readonly List<Arbiter> doomedContacts = new();

    private readonly List<(RigidBody Body, Vector3 Position, Quaternion Rotation, bool Moved)> carried = new();

    /// <summary>
    /// Puts one body at a new pose through its node, then puts the rigid bodies below that node back where they
    /// were, so they are not dragged along as a node move would. A child a script already moved this step keeps
    /// that new pose.
    /// </summary>
    internal void MoveBodyAlone(RigidBody rb, Vector3 position, Quaternion rotation)
    {
        carried.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var other = bodies[i];
            if (other == rb || other.body == null || !other.Node.IsChildOf(rb.Node)) continue;
            bool moved = other.seenPoseVersion != other.Node.CleanPoseVersion();
            carried.Add(moved ? (other, other.Node.Position, other.Node.Rotation, true) : (other, other.Position, other.Rotation, false));
        }
        rb.Node.SetPositionAndRotation(position, rotation);
        // Parents come first in the list, so each child is placed after the nodes above it.
        foreach (var (other, p, r, moved) in carried)
        {
            other.Node.SetPositionAndRotation(p, r);
            if (!moved) other.seenPoseVersion = other.Node.CleanPoseVersion();
        }
        carried.Clear();
    }

    // ---- bodies ----

    // Reused by AddBody and RemoveBody, so switching bodies on and off allocates nothing.
    private readonly List<Collider> gathered = new();
    private readonly List<Collider> orphans = new();

    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        rb.world = this;
        if (rb.id == 0) rb.id = nextId++;
        bool fresh = rb.spareBody == null;
        var b = rb.CreateBody(world);
        rb.group = GroupOf(rb.Node);
        // A body switched on again is the engine body it had, already listened to.
        if (fresh) Listen(b);
        bodies.Add(rb);
        bodiesVersion++;
        gathered.Clear();
        GatherColliders(rb.Node, gathered);
        for (int i = 0; i < gathered.Count; i++)
        {
            var c = gathered[i];
            if (!c.live || c is MeshCollider) continue;
            if (FindBody(c.Node) == rb)
            {
                if (c.holder != null) RemoveCollider(c);
                c.world = this;
                if (c.id == 0) c.id = nextId++;
                AttachToBody(c, rb);
            }
            else if (c.attached != null) c.group = GroupOf(c.Node);
        }
        gathered.Clear();
        rb.UpdateMass();
        rb.RestoreVelocities();
        rb.seenPoseVersion = rb.Node.CleanPoseVersion();
    }

    // Out of line: a lambda in AddBody would capture the body on every call, not just a new body's.
    private void Listen(JBody b) => b.BeginCollide += arb => OnBeginCollide(b, arb);

    /// <summary>Every collider on the node and below it, inactive ones too, depth first.</summary>
    private static void GatherColliders(Node node, List<Collider> into)
    {
        if (node.destroying) return;
        var comps = node.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.destroyed) into.Add(c);
        for (int i = 0; i < node.ChildCount; i++) GatherColliders(node.GetChild(i), into);
    }

    /// <summary>
    /// Takes a body out of the world. Its engine body stays behind, shapeless, still and asleep, so the body can
    /// come back without allocating (until it is destroyed: <see cref="Discard(RigidBody)"/>). It keeps its motion
    /// type: a limb turned static and back would rebuild the engine's islands through its kept joints each crash.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        if (rb.body == null) return;
        orphans.Clear();
        orphans.AddRange(rb.colliders);
        foreach (var c in orphans) RemoveCollider(c);
        RemoveJointsOf(rb);
        var engineBody = rb.body;
        // The engine body's velocities can only be read while it is still in the world.
        rb.ForgetBody();
        engineBody.EnableCcd = false;
        ref var data = ref engineBody.Data;
        data.Velocity = data.AngularVelocity = JVector.Zero;
        engineBody.SetActivationState(false);
        rb.spareBody = engineBody;
        bodies.Remove(rb);
        bodiesVersion++;
        ForgetNearby(rb);
        // Colliders still switched on stay in the world, now held by the next body up or as static ones; not
        // when the body's node is going out with them (switched off or destroyed): they follow at once.
        if (rb.Node.ActiveInHierarchy && !rb.Node.destroying)
            foreach (var c in orphans)
                if (c.live) AddCollider(c);
        orphans.Clear();
    }

    /// <summary>A destroyed body's engine body leaves the world for good.</summary>
    internal void Discard(RigidBody rb)
    {
        RemoveBody(rb);
        if (rb.spareBody is { } b) world.Remove(b);
        rb.spareBody = null;
    }

    /// <summary>A destroyed collider's kept shape and static holder go for good.</summary>
    internal void Discard(Collider c)
    {
        RemoveCollider(c);
        if (c.spareHolder is { } b) world.Remove(b);
        c.spareHolder = null;
        c.ForgetKeptShape();
    }

    /// <summary>The nearest rigid body in the world on the node or above it.</summary>
    private static RigidBody? FindBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var comp in n.Components)
                if (comp is RigidBody rb && rb.body != null) return rb;
        return null;
    }

    /// <summary>The object a collider belongs to: the topmost rigid body above it (0 for none).</summary>
    private static int GroupOf(Node node)
    {
        int group = 0;
        for (var n = node; n != null; n = n.Parent)
            foreach (var comp in n.Components)
                if (comp is RigidBody rb && rb.body != null) group = rb.id;
        return group;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.holder != null) return;
        c.world = this;
        if (c.id == 0) c.id = nextId++;
        var rb = FindBody(c.Node);
        if (rb == null) AddStatic(c);
        else if (c is MeshCollider)
            scene.Log.Error($"MeshCollider on '{c.Node.Name}' sits under the rigid body on '{rb.Node.Name}'; a mesh can only be static, so it is left out");
        else
        {
            AttachToBody(c, rb);
            rb.UpdateMass();
        }
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        rb.freshInWorld = true;
        var scale = c.Node.LossyScale;
        var bare = KeepShape(c, scale);
        var bodyRot = rb.Node.Rotation;
        var inv = Quaternion.Conjugate(bodyRot);
        var world = c.Node.Position + Vector3.Transform(c.keptOffset, c.Node.Rotation);
        c.bodyLocalPosition = Vector3.Transform(world - rb.Node.Position, inv);
        c.bodyLocalRotation = Quaternion.Normalize(inv * c.Node.Rotation * c.keptRotation);
        var translation = c.bodyLocalPosition - rb.appliedCenterOfMass;
        var orientation = JMatrix.CreateFromQuaternion(c.bodyLocalRotation);
        var shape = c.keptWrapped;
        if (shape != null)
        {
            shape.Transformation = orientation;
            shape.Translation = translation;
        }
        else c.keptWrapped = shape = new ColliderShape(c, bare, translation, orientation);
        c.addedAsTrigger = c.IsTrigger;
        c.carried = c.IsTrigger;
        if (c.carried) Carry(c);
        else rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(shape);
        c.holder = rb.body;
        c.attached = rb;
        c.group = GroupOf(c.Node);
        rb.colliders.Add(c);
        // The scenery kept around the body was picked for the colliders it had.
        ForgetNearby(rb);
        Register(c);
    }

    /// <summary>The collider's bare shape at <paramref name="scale"/>: the one it keeps, or a new one it keeps from now on.</summary>
    private static RigidBodyShape KeepShape(Collider c, Vector3 scale)
    {
        if (c.KeptAt(scale) is { } kept) return kept;
        c.ForgetKeptShape();
        c.keptShape = c.CreateShape(scale, out c.keptOffset, out c.keptRotation);
        c.keptScale = scale;
        return c.keptShape;
    }

    private void AddStatic(Collider c)
    {
        // A collider switched on again gets back its holder body and, at the same scale, its shape.
        var b = c.spareHolder ?? EngineBodies.Create(world, moves: false);
        c.spareHolder = null;
        b.MotionType = MotionType.Static;
        b.Tag = c;
        c.holder = b;
        c.attached = null;
        c.group = 0;
        var scale = c.Node.LossyScale;
        if (c is MeshCollider mesh)
        {
            c.bodyLocalPosition = c.Center * scale;
            c.bodyLocalRotation = Quaternion.Identity;
            c.shapes.AddRange(mesh.CreateShapes(scale));
        }
        else
        {
            c.shapes.Add(KeepShape(c, scale));
            c.bodyLocalPosition = c.keptOffset;
            c.bodyLocalRotation = c.keptRotation;
        }
        PlaceStatic(c);
        c.seenPoseVersion = c.Node.CleanPoseVersion();
        c.addedAsTrigger = c.IsTrigger;
        if (c is MeshCollider) b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        else b.AddShape(c.shapes[0], MassInertiaUpdateMode.Preserve);
        // Scenery starts asleep, as it would be a second later: awake, each piece of a new town is updated and
        // checked for sleep every step.
        b.SetActivationState(false);
        c.onStaticMoved ??= StaticMovedHandler(c);
        c.Node.PoseChanged += c.onStaticMoved;
        Register(c);
        if (c.Material != null) staticsWithMaterial.Add(c);
    }

    // Made once per collider, out of line: a lambda in AddStatic would capture the collider on every call.
    private Action StaticMovedHandler(Collider c) => () =>
    {
        if (c.staticMoved) return;
        c.staticMoved = true;
        movedStatics.Add(c);
    };

    private void PlaceStatic(Collider c)
    {
        var b = c.holder!;
        var rot = c.Node.Rotation;
        if (!RigidBody.Finite(c.Node.Position) || !RigidBody.Finite(rot))
        {
            scene.Log.Error($"{c.GetType().Name} on '{c.Node.Name}': node pose is not finite; the collider stays where it was");
            return;
        }
        b.Position = c.Node.Position + Vector3.Transform(c.bodyLocalPosition, rot);
        b.Orientation = Quaternion.Normalize(rot * c.bodyLocalRotation);
        c.sceneryBox = c.shapes.Count == 1 && c.shapes[0] is BoxShape box ? new BoxFrame(b.Orientation, b.Position, box.Size) : default;
        // Scenery that comes or moves: the lists of scenery kept around moving bodies near it are out of date.
        SceneryChanged(c);
    }

    private void Register(Collider c)
    {
        foreach (var s in c.shapes) byShapeId[s.ShapeId] = c;
        if (c.IsTrigger) triggers.Add(c);
        c.seenMaterial = c.Material;
        c.seenMaterialVersion = c.EffectiveMaterial.Version;
    }

    internal void RemoveCollider(Collider c)
    {
        var b = c.holder;
        if (b == null) return;
        if (c.attached is { } rb)
        {
            if (c.carried) Drop(c);
            else
                foreach (var s in c.shapes) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            rb.UpdateMass();
        }
        else
        {
            SceneryChanged(c);
            WakeTouching(b);
            c.Node.PoseChanged -= c.onStaticMoved;
            if (c is MeshCollider) world.Remove(b);
            else
            {
                // Kept, shapeless and asleep, for switching the collider on again.
                foreach (var s in c.shapes) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c.spareHolder = b;
            }
        }
        foreach (var s in c.shapes) byShapeId.Remove(s.ShapeId);
        c.shapes.Clear();
        c.holder = null;
        c.attached = null;
        triggers.Remove(c);
        EndTriggerPairsOf(c);
    }

    /// <summary>Bodies resting on a static collider that goes away must fall at once, not sleep on air.</summary>
    private static void WakeTouching(JBody b)
    {
        foreach (var arb in b.Contacts)
        {
            arb.Body1.SetActivationState(true);
            arb.Body2.SetActivationState(true);
        }
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.holder == null) return;
        RemoveCollider(c);
        // The shape it had is the old size.
        c.ForgetKeptShape();
        AddCollider(c);
    }

    // ---- materials ----

    private void RefreshMaterials(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.seenMaterial != c.Material || c.seenMaterialVersion != c.EffectiveMaterial.Version) RewriteContacts(c);
        }
    }

    /// <summary>Contacts keep the friction they were made with; rewrite those of a collider whose material changed.</summary>
    private void RewriteContacts(Collider c)
    {
        c.seenMaterial = c.Material;
        c.seenMaterialVersion = c.EffectiveMaterial.Version;
        if (c.holder == null) return;
        foreach (var arb in c.holder.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            if (!Pair(cd.Key, out var a, out var b) || (a != c && b != c)) continue;
            cd.Friction = PhysicsMaterial.Friction(a.EffectiveMaterial, b.EffectiveMaterial);
            cd.Restitution = PhysicsMaterial.Bounce(a.EffectiveMaterial, b.EffectiveMaterial);
        }
    }

    private bool Pair(ArbiterKey key, out Collider a, out Collider b)
    {
        bool ok = byShapeId.TryGetValue(key.Key1, out a!) & byShapeId.TryGetValue(key.Key2, out b!);
        return ok;
    }

    // ---- collision events ----

    private readonly record struct ContactEvent(Collider A, Collider B, Vector3 Point, Vector3 NormalToA, Vector3 VelocityOfBRelativeToA);

    private void OnBeginCollide(JBody sender, Arbiter arb)
    {
        // Both bodies of a pair report it; keep one report.
        if (sender != arb.Body1 && arb.Body1.Tag is RigidBody) return;
        ref var cd = ref arb.Handle.Data;
        if (!Pair(cd.Key, out var a, out var b)) return;
        if (a.holder != arb.Body1) (a, b) = (b, a);
        cd.Friction = PhysicsMaterial.Friction(a.EffectiveMaterial, b.EffectiveMaterial);
        cd.Restitution = PhysicsMaterial.Bounce(a.EffectiveMaterial, b.EffectiveMaterial);
        ref var ct = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0 && (cd.UsageMask & ContactData.MaskContact0) == 0) ct = ref cd.Contact1;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        var v1 = StartVelocity(b1, ct.RelativePosition1);
        var v2 = StartVelocity(b2, ct.RelativePosition2);
        // The engine's normal points from the first body to the second.
        contactEvents.Add(new ContactEvent(a, b, b1.Position + ct.RelativePosition1, -(Vector3)ct.Normal, v2 - v1));
    }

    /// <summary>A body's velocity at a point as it was before this step's gravity and forces: the speed it hit with.</summary>
    private static Vector3 StartVelocity(JBody b, JVector r)
    {
        if (b.Tag is not RigidBody rb) return Vector3.Zero;
        return rb.stepStartVelocity + Vector3.Cross(rb.stepStartAngularVelocity, r);
    }

    // One report, filled anew for every delivery: listeners read it during their call and keep none of it.
    private readonly Collision report = new();

    private Collision Fill(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, float impactSpeed)
    {
        var r = report;
        r.Collider = collider;
        r.Other = other;
        r.Point = point;
        r.Normal = normal;
        r.RelativeVelocity = relativeVelocity;
        r.ImpactSpeed = impactSpeed;
        return r;
    }

    // Made with the class's other delegates (see the triggers'), not at the first collision heard mid-ride.
    private static readonly Action<Component, Collision> CollisionEnter = static (c, col) => c.OnCollisionEnter(col);

    private void DeliverContacts()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            float approach = MathF.Max(0f, Vector3.Dot(e.VelocityOfBRelativeToA, e.NormalToA));
            // Most contacts (a wheel touching down) reach no component that listens: build nothing for them.
            if (HearsCollisions(e.A)) Send(e.A, Fill(e.A, e.B, e.Point, e.NormalToA, e.VelocityOfBRelativeToA, approach), CollisionEnter, "OnCollisionEnter");
            if (HearsCollisions(e.B)) Send(e.B, Fill(e.B, e.A, e.Point, -e.NormalToA, -e.VelocityOfBRelativeToA, approach), CollisionEnter, "OnCollisionEnter");
        }
        contactEvents.Clear();
    }

    /// <summary>
    /// Calls every component on the collider's node and, if elsewhere, on its body's node. The argument goes
    /// in beside a static callback, so delivering an event allocates no closure.
    /// </summary>
    private void Send<T>(Collider c, T arg, Action<Component, T> call, string what)
    {
        SendTo(c.Node, arg, call, what);
        var owner = c.attached?.Node;
        if (owner != null && owner != c.Node) SendTo(owner, arg, call, what);
    }

    private void SendTo<T>(Node node, T arg, Action<Component, T> call, string what)
    {
        if (!node.ActiveInHierarchy) return;
        var list = node.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.destroyed) continue;
            try { call(comp, arg); }
            catch (Exception e) { scene.ReportCallbackError(comp, what, e); }
        }
    }

    private static bool HearsCollisions(Collider c) =>
        HearsCollisions(c.Node) || (c.attached?.Node is { } owner && owner != c.Node && HearsCollisions(owner));

    private static bool HearsCollisions(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        foreach (var comp in node.Components)
            if (!comp.destroyed && ComponentOverrides.Of(comp.GetType()).CollisionEnter) return true;
        return false;
    }
}
