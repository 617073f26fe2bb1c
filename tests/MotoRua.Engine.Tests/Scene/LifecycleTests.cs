/*
 * Checks the life of nodes and components in a Scene, from waking and starting through enabling
 * and switching off to destruction, along with templates, parenting, directions and lookups. Most
 * lifecycle tests attach a Probe, whose Journal collects the names of its callbacks, then tick the
 * scene and compare the whole list, so an extra call fails just as a missing one does. Ticks are
 * 0.01 s, one fixed step, which is why each full frame shows a single FixedUpdate.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// ThrowOnCallbackError lets exceptions out of Tick, so an assert that fails inside a
    /// component's callback fails the test instead of being logged.
    /// </summary>
    private static Scene NewScene() => new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    [Fact]
    public void Component_added_to_an_active_node_wakes_at_once_and_starts_before_its_first_update()
    {
        var scene = NewScene();
        var p = scene.CreateNode("n").AddComponent<Probe>();
        // No tick has run yet: Awake and OnEnable happen inside AddComponent, while Start waits
        // for the frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal);
        scene.Tick(0.01f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.Journal);
    }

    [Fact]
    public void Inactive_node_gets_no_callbacks_until_activated_and_start_waits_for_enable()
    {
        var scene = NewScene();
        var n = scene.CreateNode("n");
        // Switched off before the component is added, so AddComponent must not wake it.
        n.SetActive(false);
        var p = n.AddComponent<Probe>();
        scene.Tick(0.01f);
        Assert.Empty(p.Journal);

        p.Enabled = false;
        n.SetActive(true);
        Assert.Equal(new[] { "p.Awake" }, p.Journal); // awake even when disabled, nothing else
        scene.Tick(0.01f);
        Assert.Equal(new[] { "p.Awake" }, p.Journal);

        p.Enabled = true;
        scene.Tick(0.01f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.Journal);

        // Start runs only once across disable/enable cycles.
        p.Journal.Clear();
        // Off and on again without a tick between them: both changes are still reported, and Start
        // does not come back.
        p.Enabled = false;
        p.Enabled = true;
        scene.Tick(0.01f);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.Journal);
    }

    [Fact]
    public void Parent_deactivation_disables_the_subtree_and_reactivation_restores_it()
    {
        var scene = NewScene();
        var root = scene.CreateNode("root");
        var child = scene.CreateNode("child", root);
        var p = child.AddComponent<Probe>();
        scene.Tick(0.01f);
        p.Journal.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the node's own switch and keeps its value, while ActiveInHierarchy also
        // depends on the parents. That is how the child returns when the root does.
        Assert.True(child.ActiveSelf);
        // A frame while switched off, which must leave nothing in the journal between OnDisable
        // and OnEnable.
        scene.Tick(0.01f);
        root.SetActive(true);
        scene.Tick(0.01f);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_stops_callbacks_at_once()
    {
        var scene = NewScene();
        var root = scene.CreateNode("root");
        var a = root.AddComponent<Probe>();
        a.Id = "a";
        var b = scene.CreateNode("child", root).AddComponent<Probe>();
        b.Id = "b";
        // Both probes write to one list, so the order between parent and child can be checked as
        // well.
        b.Journal = a.Journal;
        var killer = scene.CreateNode("killer").AddComponent<Killer>();
        killer.Target = root;
        scene.Tick(0.01f);
        // Drops the waking and starting entries of the first frame, leaving just the frame in
        // which the root is destroyed.
        a.Journal.Clear();

        killer.Armed = true;
        scene.Tick(0.01f);
        // The killer's Update runs after the probes' (it was created later); no LateUpdate after it.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy" }, a.Journal);
        // The root and its child are gone after the tick: off the list of roots and out of reach
        // of FindFirst.
        Assert.True(root.IsDestroyed);
        Assert.DoesNotContain(root, scene.Roots);
        Assert.Null(scene.FindFirst<Probe>());
    }

    private sealed class Killer : Component
    {
        public Node? Target;
        public bool Armed;

        protected internal override void Update()
        {
            // Idle until armed, so that the first frame can pass with the target alive.
            if (!Armed) return;
            Scene.Destroy(Target);
            // The mark is set within Destroy itself, while the components stay attached until the
            // teardown at the end of the frame.
            Assert.True(Target!.IsDestroyed);
            Assert.NotNull(Target.GetComponent<Probe>()); // still there until the end of the frame
        }
    }

    [Fact]
    public void Template_tree_is_wired_before_any_component_wakes()
    {
        var scene = NewScene();
        var journal = new List<string>();
        // The builder runs for Instantiate and not at registration. Waking is held back while it
        // runs, so both probes get their Journal and Id before Awake writes to them.
        var template = scene.Templates.Register("bike", root =>
        {
            var a = root.AddComponent<Probe>();
            a.Journal = journal;
            a.Id = "root";
            var child = root.Scene.CreateNode("wheel", root);
            var b = child.AddComponent<Probe>();
            b.Journal = journal;
            b.Id = "wheel";
            journal.Add("built");
        });
        var parent = scene.CreateNode("player");
        parent.Position = new Vector3(1, 0, 0);
        var node = scene.Instantiate("bike", new Vector3(5, 1, 2), MathEx.FromEuler(0, 90, 0), parent);
        // Everything is built first; then the root wakes and is enabled before the child.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "wheel.Awake", "wheel.OnEnable" }, journal);
        Assert.Same(parent, node.Parent);
        Assert.Equal("bike", node.Name);
        // The position given to Instantiate is in world space. The parent stands at x = 1, yet the
        // node ends up at 5 and not at 6.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 2), node.Position) < 1e-5f);
        Assert.Equal(90f, node.EulerAngles.Y, 3);
        Assert.NotNull(node.Find("wheel"));
        Assert.Same(template, scene.Templates.Get("bike"));
    }

    [Fact]
    public void Only_overridden_frame_callbacks_are_registered()
    {
        var scene = NewScene();
        for (int i = 0; i < 10; i++) scene.CreateNode("n").AddComponent<Inert>();
        scene.Tick(0.01f);
        // Inert components must not take a place in the update list, so idle ones cost nothing per
        // frame there.
        Assert.Equal(0, CountRegistered(scene));
    }

    private static int CountRegistered(Scene scene)
    {
        // Reads a private field by its name. Renaming updaters in Scene still compiles, but
        // GetField then returns null and the test fails here.
        var f = typeof(Scene).GetField("updaters", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var list = (CallbackList)f.GetValue(scene)!;
        return list.count;
    }

    [Fact]
    public void Callback_exceptions_are_logged_and_the_frame_goes_on()
    {
        var log = Log.CreateCapturing();
        // Built without NewScene, because ThrowOnCallbackError would let the exception out of
        // Tick.
        var scene = new Scene(log);
        scene.CreateNode("bad").AddComponent<Thrower>();
        var p = scene.CreateNode("good").AddComponent<Probe>();
        scene.Tick(0.01f);
        // LateUpdate comes after the failed Update, so this shows that the rest of the frame ran.
        Assert.Contains("p.LateUpdate", p.Journal);
        Assert.Equal(1, scene.CallbackErrors);
        Assert.Contains(log.Lines, l => l.Contains("Update of Thrower on 'bad' failed"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_pose_or_local_values(bool keepWorld)
    {
        var scene = NewScene();
        var parent = scene.CreateNode("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateNode("child");
        child.Position = new Vector3(0, 1, 0);
        // The parent is moved, turned and scaled beforehand, so the two modes give clearly
        // different results.
        child.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            // To stay in place the child gets new local values: the offset (-10, 1, 0), turned
            // back by 90° and halved, is (0, 0.5, -5).
            Assert.True(Vector3.Distance(new Vector3(0, 1, 0), child.Position) < 1e-5f);
            Assert.True(MathEx.Angle(Quaternion.Identity, child.Rotation) < 0.01f);
            Assert.True(Vector3.Distance(Vector3.One, child.LossyScale) < 1e-5f);
        }
        else
        {
            Assert.Equal(new Vector3(0, 1, 0), child.LocalPosition);
            // The local (0, 1, 0) is doubled by the parent's scale and then shifted by its
            // position, giving (10, 2, 0). The yaw does not affect a point on the y axis.
            Assert.True(Vector3.Distance(new Vector3(10, 2, 0), child.Position) < 1e-5f);
        }
        // Moving the parent moves the child; point transforms agree with world pose.
        parent.Position += new Vector3(0, 0, 3);
        // TransformPoint takes local to world and InverseTransformPoint goes back, so the pair is
        // checked in both directions.
        Assert.True(Vector3.Distance(parent.TransformPoint(child.LocalPosition), child.Position) < 1e-5f);
        Assert.True(Vector3.Distance(child.LocalPosition, parent.InverseTransformPoint(child.Position)) < 1e-5f);
        // The child already hangs under the parent, so this would close a loop in the tree and is
        // refused.
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Direction_vectors_follow_the_left_handed_convention()
    {
        var scene = NewScene();
        var n = scene.CreateNode("n");
        n.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(Vector3.UnitX, n.Forward) < 1e-5f); // +yaw turns forward to the right
        n.EulerAngles = new Vector3(90, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, n.Forward) < 1e-5f); // +pitch lowers the nose
        n.EulerAngles = new Vector3(0, 0, 90);
        Assert.True(Vector3.Distance(Vector3.UnitY, n.Right) < 1e-5f); // +roll raises the right side
    }

    [Fact]
    public void Sibling_order_tags_and_lookups()
    {
        var scene = NewScene();
        var root = scene.CreateNode("root");
        var a = scene.CreateNode("a", root);
        var b = scene.CreateNode("b", root);
        var c = scene.CreateNode("c", root);
        // Moving c to the front pushes the others back by one, which takes b from index 1 to 2.
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { c, a, b }, root.Children);
        Assert.Equal(2, b.GetSiblingIndex());
        b.Tag = "Player";
        Assert.Same(b, scene.FindWithTag("Player"));
        b.SetActive(false);
        // The tag search skips inactive nodes, whereas Find by name below still returns them.
        Assert.Null(scene.FindWithTag("Player"));
        Assert.Same(b, root.Find("b"));
        b.AddComponent<Inert>();
        // The component sits on an inactive node, so the search passes over it unless inactive
        // ones are asked for.
        Assert.Null(root.GetComponentInChildren<Inert>());
        Assert.NotNull(root.GetComponentInChildren<Inert>(includeInactive: true));
    }
}
