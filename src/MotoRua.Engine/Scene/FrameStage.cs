namespace MotoRua.Engine;

/// <summary>One named piece of work a scene runs at a point of every frame.</summary>
public sealed class FrameStage
{
    internal FrameStage(FramePoint at, string name, Action<float> run)
    {
        At = at;
        Name = name;
        Run = run;
    }

    /// <summary>Where in the frame it runs.</summary>
    public FramePoint At { get; }

    /// <summary>What it is called in the frame order ("physics", "animation", …).</summary>
    public string Name { get; }

    /// <summary>The work, given the frame's time (or the fixed step's, at <see cref="FramePoint.FixedStep"/>).</summary>
    internal Action<float> Run { get; }
}
