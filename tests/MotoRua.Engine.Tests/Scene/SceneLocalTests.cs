using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class SceneLocalTests
{
    private static readonly SceneLocal<string> Owner = new();
    private static readonly SceneLocal<string> Other = new();
    private static readonly SceneLocal<bool> Flag = new();

    // Claims the scene's value when it wakes and records what it reads in every other callback.
    private sealed class Claimer : Component
    {
        public readonly List<string?> Seen = new();
        protected internal override void Awake() => Owner.Value ??= Node.Name;
        protected internal override void Start() => Seen.Add(Owner.Value);
        protected internal override void Update() => Seen.Add(Owner.Value);
        protected internal override void OnDisable() => Seen.Add(Owner.Value);
    }

    [Fact]
    public void Each_scene_sees_its_own_value_in_every_callback_whichever_was_made_current()
    {
        var a = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var b = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        b.MakeCurrent();
        var inA = a.CreateNode("A").AddComponent<Claimer>();
        var inB = b.CreateNode("B").AddComponent<Claimer>();
        a.CreateNode("A2").AddComponent<Claimer>(); // the value is taken: the second one leaves it
        a.Tick(0.01f);
        b.Tick(0.01f);
        a.Tick(0.01f);
        inA.Node.SetActive(false);
        inB.Enabled = false;

        Assert.Equal(["A", "A", "A", "A"], inA.Seen);
        Assert.Equal(["B", "B", "B"], inB.Seen);
        Assert.Equal("A", Owner[a]);
        Assert.Equal("B", Owner[b]);
        // Each value has its own slot, of whatever type.
        Other[a] = "other";
        Flag[a] = true;
        Assert.Equal(("A", "other", true, false), (Owner[a], Other[a], Flag[a], Flag[b]));
        // Between frames the caller's own choice holds.
        Assert.Same(b, Scene.Current);
        a.MakeCurrent();
        Assert.Equal("A", Owner.Value);
        using (b.Enter()) Assert.Equal("B", Owner.Value);
        Assert.Equal("A", Owner.Value);
    }

    [Fact]
    public async Task Without_a_running_scene_a_value_reads_as_default_and_cannot_be_set()
    {
        _ = new Scene(Log.CreateCapturing());
        // A fresh flow of control: what this test made current does not flow there.
        Task<(string?, Exception?)> fresh;
        using (ExecutionContext.SuppressFlow())
        {
            fresh = Task.Run<(string?, Exception?)>(() =>
            {
                string? r = Owner.Value;
                Exception? e = Record.Exception(() => Owner.Value = "x");
                return (r, e);
            });
        }
        var (read, set) = await fresh;
        Assert.Null(read);
        Assert.IsType<InvalidOperationException>(set);
    }
}
