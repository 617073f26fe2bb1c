/*
 * Tests how NodePool builds, parks and hands out nodes, and how Scene.Recycle sends a taken node
 * back to be used again. A test describes an object with a Template, gets nodes through Fill and
 * Take, runs them by ticking the scene, and recycles them. Small private components record what
 * the scene calls on them, so that a second life can be checked against the first. The two
 * allocation tests warm the pool up before they read the thread's byte counter, because growing
 * lists would otherwise be counted.
 */
using System.Collections;
using System.Numerics;

namespace MotoRua.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection side by side, which matters to the tests below that
/// expect an exact allocation count.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class NodePoolTests
{
    /// <summary>Notes its life, counts its timed calls, and changes its state and its tree as it lives.</summary>
    private sealed class Life : Component
    {
        /// <summary>
        /// Keeps the callbacks in the order they came; the first test clears it after parking, so
        /// the second life is compared alone.
        /// </summary>
        public readonly List<string> Journal = new();
        /// <summary>
        /// OnReuse resets Ticks but leaves Calls, so Ticks counts frames of the current life while
        /// Calls adds up over all lives.
        /// </summary>
        public int Ticks, Calls;
        public bool RoutineRan;
        public Node? Lamp;

        protected internal override void Awake() => Journal.Add("Awake");
        protected internal override void OnReuse()
        {
            Journal.Add("OnReuse");
            Ticks = 0;
        }
        protected internal override void OnEnable() => Journal.Add("OnEnable");
        protected internal override void OnDisable() => Journal.Add("OnDisable");
        protected internal override void Start()
        {
            Journal.Add("Start");
            InvokeRepeating(() => Calls++, 0.5f, 0.5f);
            StartCoroutine(Later());
        }
        protected internal override void Update()
        {
            Ticks++;
            // Every frame changes the child's active flag and rotation, which gives the pool
            // something to put back: the template builds the lamp off and unturned.
            Lamp?.SetActive(true);
            if (Lamp != null) Lamp.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
        }

        private IEnumerator Later()
        {
            // Longer than the first life of 100 frames (about 1.7 s), so RoutineRan turns true
            // while the node is parked if parking fails to end the routine.
            yield return new WaitForSeconds(10f);
            RoutineRan = true;
        }
    }

    /// <summary>
    /// The template captures the scene to create the child node, so it must be used with a pool or
    /// an Instantiate call of that same scene.
    /// </summary>
    private static Template Thing(Scene scene) => new("thing", root =>
    {
        var life = root.AddComponent<Life>();
        var lamp = scene.CreateNode("lamp", root);
        lamp.LocalPosition = new Vector3(0, 1, 0);
        lamp.SetActive(false);
        life.Lamp = lamp;
    });

    [Fact]
    public void A_parked_object_comes_back_as_a_new_one()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var pool = new NodePool(scene);
        var template = Thing(scene);
        var node = pool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var life = node.GetComponent<Life>()!;
        var lamp = node.GetChild(0);
        for (int i = 0; i < 100; i++) scene.Tick(1f / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start"], life.Journal);
        // 100 frames are about 1.67 s: the calls due 0.5, 1.0 and 1.5 s after Start have run, the
        // one due at 2.0 s has not.
        Assert.Equal(3, life.Calls);
        Assert.True(lamp.ActiveSelf);

        // Switched off in this life, the component is on again in the next, as built.
        life.Enabled = false;
        scene.Recycle(node);
        Assert.True(node.IsParked);
        Assert.False(node.ActiveInHierarchy);
        // Parked, its timed calls and routines are over.
        for (int i = 0; i < 700; i++) scene.Tick(1f / 60f);
        // 700 frames are about 11.7 s, enough for the 10 s wait to end and for some 23 more
        // repeating calls, had they gone on.
        Assert.Equal(3, life.Calls);
        Assert.False(life.RoutineRan);

        life.Journal.Clear();
        var again = pool.Take(template, new Vector3(5, 0, 2), Quaternion.Identity);
        Assert.Same(node, again);
        Assert.False(node.IsParked);
        Assert.Equal(1, pool.Built);
        Assert.Equal(new Vector3(5, 0, 2), node.Position);
        // The tree as it was built: the lamp off and unturned until the first frame of the new life.
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(Quaternion.Identity, lamp.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), lamp.LocalPosition);
        Assert.True(life.Enabled);
        // No Awake, because the component is the same instance, and no Start yet, because that
        // comes with the next frame.
        Assert.Equal(["OnReuse", "OnEnable"], life.Journal);
        scene.Tick(1f / 60f);
        Assert.Equal(["OnReuse", "OnEnable", "Start"], life.Journal);
        Assert.Equal(1, life.Ticks);
        // With the tick above this makes 36 frames, or 0.6 s, so one call falls due and takes
        // Calls from 3 to 4.
        for (int i = 0; i < 35; i++) scene.Tick(1f / 60f);
        // The new life's own timed call, from its own Start.
        Assert.Equal(4, life.Calls);
    }

    [Fact]
    public void A_filled_pool_builds_nothing_more_and_a_destroyed_parked_object_is_not_handed_out()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var pool = new NodePool(scene);
        var template = Thing(scene);
        pool.Fill(template, 3, new Vector3(0, -100, 0));
        Assert.Equal(3, pool.Built);
        Assert.Equal(3, pool.ParkedCount(template));
        // Filled objects woke once and never ran a frame.
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Tick(1f / 60f);
        // Fill accounts for the first three entries, Take for OnReuse and the second OnEnable, and
        // the tick for Start.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnReuse", "OnEnable", "Start"], first.GetComponent<Life>()!.Journal);
        var second = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, pool.Built);
        Assert.Equal(1, pool.ParkedCount(template));
        // The third node is destroyed while in use, so the pool is left with none parked and two
        // still out.
        scene.Destroy(pool.Take(template, Vector3.Zero, Quaternion.Identity));
        scene.Tick(1f / 60f);
        scene.Recycle(first);
        scene.Recycle(second);
        Assert.Equal(2, pool.ParkedCount(template));
        // Recycling twice parks once.
        scene.Recycle(second);
        Assert.Equal(2, pool.ParkedCount(template));
        // The first two calls use up the parked nodes; the third finds none and has to build,
        // which takes Built from 3 to 4.
        pool.Take(template, Vector3.Zero, Quaternion.Identity);
        pool.Take(template, Vector3.Zero, Quaternion.Identity);
        pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, pool.Built);
    }

    private sealed class Dice : Component
    {
        public int Rolled;
        protected internal override void Awake() => Rolled = Scene.Random.Next(100);
        /// <summary>
        /// A reused die rolls again, so each life uses up one random number just as a newly built
        /// one does.
        /// </summary>
        protected internal override void OnReuse() => Awake();
    }

    [Fact]
    public void Filling_a_pool_draws_nothing_from_the_scenes_random_numbers_and_taking_draws_as_building_does()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true, Random = new Random(5) };
        var pool = new NodePool(scene);
        var template = new Template("die", root => root.AddComponent<Dice>());
        pool.Fill(template, 2, Vector3.Zero);
        // A second generator with the same seed tells which number comes next. The taken die must
        // hold the first one, although both dice already rolled in Awake during Fill.
        var expected = new Random(5);
        Assert.Equal(expected.Next(100), pool.Take(template, Vector3.Zero, Quaternion.Identity).GetComponent<Dice>()!.Rolled);
        // Equal next numbers show that Take drew exactly once, so the two generators are still in
        // step.
        Assert.Equal(expected.Next(), scene.Random.Next());
    }

    [Fact]
    public void An_object_from_no_pool_is_destroyed_when_recycled()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        // Made directly from the template and not by a pool, so Recycle has nowhere to park it and
        // destroys it at once, without waiting for a tick.
        var node = scene.Instantiate(Thing(scene), Vector3.Zero, Quaternion.Identity);
        scene.Recycle(node);
        Assert.True(node.IsDestroyed);
        Assert.False(node.IsParked);
    }

    [Fact]
    public void A_parked_body_leaves_the_trigger_it_stood_in_and_comes_back_at_rest()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var events = zone.Node.AddComponent<ContactTests.Recorder>();
        var pool = new NodePool(w.Scene);
        var template = new Template("crate", root =>
        {
            root.AddComponent<BoxCollider>();
            // Without gravity the crate stays inside the zone, so the exit counted later can come
            // only from parking.
            root.AddComponent<RigidBody>().UseGravity = false;
        });
        var crate = pool.Take(template, new Vector3(0, 1, 0), Quaternion.Identity);
        // Slow enough to stay well inside the zone, which reaches 2 units to each side, but not
        // zero, so a velocity left over from this life would show.
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0.2f, 0, 0);
        w.Step(2);
        Assert.Equal(1, events.Enters);
        w.Scene.Recycle(crate);
        w.Step();
        Assert.Equal(1, events.Exits);
        Assert.Equal(0, w.Physics.BodyCount);
        var back = pool.Take(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Same(crate, back);
        Assert.Equal(Vector3.Zero, back.GetComponent<RigidBody>()!.Velocity);
        w.Step();
        Assert.Equal(2, events.Enters);
        // Checked again after a step, since a velocity kept in the physics world could come back
        // to the component there.
        Assert.Equal(Vector3.Zero, back.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void Parking_and_taking_back_an_object_with_bodies_allocates_nothing()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var pool = new NodePool(w.Scene);
        var template = new Template("car", root =>
        {
            root.AddComponent<RigidBody>().IsKinematic = true;
            root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.4f, 4f);
            var zone = w.Scene.CreateNode("zone", root);
            zone.LocalPosition = new Vector3(0, 1, 4);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            root.AddComponent<AudioSource>();
        });
        pool.Fill(template, 1, new Vector3(0, -100, 0));
        // Runs one full life, from Take through three steps to Recycle and one step more, and
        // returns the bytes this thread allocated meanwhile.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var car = pool.Take(template, new Vector3(0, 0.8f, 0), Quaternion.Identity);
            w.Step(3);
            w.Scene.Recycle(car);
            w.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first rounds may grow the engine's lists; after that nothing is made.
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(0, Round());
        Assert.Equal(1, pool.Built);
    }

    private sealed class Part : Component
    {
        /// <summary>
        /// Not reset on reuse, so a part that has lived twice has 2 here.
        /// </summary>
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void Bringing_back_more_objects_in_one_frame_than_any_frame_started_before_allocates_nothing()
    {
        // Traffic parked one by one and brought back several at once: more components wait for their Start in that
        // frame than in any before.
        var scene = new Scene(Log.CreateCapturing());
        var pool = new NodePool(scene);
        var template = new Template("car", root =>
        {
            for (int i = 0; i < 40; i++) root.AddComponent<Part>();
        });
        for (int n = 1; n <= 4; n++)
        {
            // The number is a total to reach, not a number to add: filling with 1, 2, 3 and 4
            // leaves Built at 4, not 10.
            pool.Fill(template, n, new Vector3(0, -100, 0));
            scene.Tick(0.1f);
        }
        // One taken back and parked again first, as traffic does all the time.
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Tick(0.1f);
        // So far at most 40 parts, those of one car, have waited for Start in a frame; the
        // measured frame has 160.
        scene.Recycle(first);
        scene.Tick(0.1f);
        // Created before the counter is read, so that the array itself is not measured.
        var cars = new Node[4];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < cars.Length; i++) cars[i] = pool.Take(template, new Vector3(5 * i, 0, 0), Quaternion.Identity);
        scene.Tick(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The car that was taken before has started twice and the others once, hence at least 1
        // rather than exactly 1.
        Assert.All(cars, car => Assert.All(car.GetComponents<Part>(), p => Assert.True(p.Starts >= 1)));
        Assert.Equal(4, pool.Built);
    }
}
