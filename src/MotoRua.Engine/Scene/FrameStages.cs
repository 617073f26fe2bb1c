namespace MotoRua.Engine;

/// <summary>
/// The scene's stages by frame point, in the order they run. The engine's own come first (physics,
/// animation, the ad service, tweens, sounds, the preference save); a service of another assembly adds
/// its own at the point it needs, e.g. a network client's receive before the fixed steps.
/// </summary>
public sealed class FrameStages
{
    // Copied on change, so a stage that adds or removes stages does not disturb the pass under way
    // and a frame allocates nothing.
    private readonly FrameStage[][] byPoint = new FrameStage[Enum.GetValues<FramePoint>().Length][];

    internal FrameStages()
    {
        for (int i = 0; i < byPoint.Length; i++) byPoint[i] = [];
    }

    /// <summary>Adds a stage that runs at <paramref name="at"/> after the stages already there.</summary>
    public FrameStage Add(FramePoint at, string name, Action<float> run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(run);
        var stage = new FrameStage(at, name, run);
        ref var list = ref byPoint[(int)at];
        list = [.. list, stage];
        return stage;
    }

    /// <summary>Takes a stage out of the frame; false if it was not in it.</summary>
    public bool Remove(FrameStage stage)
    {
        ref var list = ref byPoint[(int)stage.At];
        if (Array.IndexOf(list, stage) < 0) return false;
        list = list.Where(s => s != stage).ToArray();
        return true;
    }

    /// <summary>The names of the stages at <paramref name="at"/>, in the order they run.</summary>
    public IReadOnlyList<string> Names(FramePoint at) => byPoint[(int)at].Select(s => s.Name).ToArray();

    internal void Run(FramePoint at, float dt)
    {
        var list = byPoint[(int)at];
        for (int i = 0; i < list.Length; i++) list[i].Run(dt);
    }
}
