/*
 * Checks that an exception in one component's callback is counted and logged without costing other
 * components their callbacks. The scene is made with a capturing log and without
 * ThrowOnCallbackError, so errors end up in CallbackErrors and log.Lines instead of leaving Tick.
 * The small components at the end either count their calls, throw, or destroy their own node and
 * then throw.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class CallbackErrorTests
{
    readonly Log log = Log.CreateCapturing();
    readonly Scene scene;

    public CallbackErrorTests() => scene = new Scene(log);

    [Fact]
    public void EveryComponentAfterAThrowingOneStillGetsItsCallbacks()
    {
        var counters = new List<Counter>();
        for (int i = 0; i < 6; i++)
        {
            // Throwers go on nodes 0, 2 and 4, each created just before a counter, so counters sit
            // both between and after them.
            if (i % 2 == 0)
                scene.CreateNode("bad " + i).AddComponent<Thrower>();
            counters.Add(scene.CreateNode("good " + i).AddComponent<Counter>());
        }

        // A frame of exactly one fixed step gives each component one FixedUpdate and one Update.
        scene.Tick(scene.Time.FixedDeltaTime);
        scene.Tick(scene.Time.FixedDeltaTime);

        Assert.All(counters, c => Assert.Equal((2, 2), (c.FixedUpdates, c.Updates)));
        // Three throwers, two callbacks each, two frames.
        Assert.Equal(12, scene.CallbackErrors);
        // The message names the callback, the component type and the node, which is what leads a
        // reader to the culprit.
        Assert.Contains(log.Lines, l => l.Contains("FixedUpdate of Thrower on 'bad 4' failed"));
    }

    [Fact]
    public void AComponentThatDestroysItselfAndThenThrowsIsStillReported()
    {
        scene.CreateNode("doomed").AddComponent<SelfDestroyer>();
        Counter after = scene.CreateNode("after").AddComponent<Counter>();

        scene.Tick(scene.Time.FixedDeltaTime);

        Assert.Equal(1, after.Updates);
        Assert.Equal(1, scene.CallbackErrors);
        // The component is already gone from its node when the error is reported, so the message
        // has to do without type and node names.
        Assert.Contains(log.Lines, l => l.Contains("Update of a component that removed itself failed"));
    }

    sealed class Counter : Component
    {
        public int Updates, FixedUpdates;

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update");

        protected internal override void FixedUpdate() => throw new InvalidOperationException("fixed");
    }

    sealed class SelfDestroyer : Component
    {
        protected internal override void Update()
        {
            // Destroying comes first, so the exception leaves a component whose node is already
            // marked destroyed.
            Scene.Destroy(Node);
            throw new InvalidOperationException("gone");
        }
    }
}
