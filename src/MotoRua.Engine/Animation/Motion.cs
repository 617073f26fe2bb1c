namespace MotoRua.Engine;

/// <summary>What an animator state plays: a keyed clip (<see cref="AnimationClip"/>) or a blend of motions by a
/// float parameter (<see cref="BlendMotion"/>).</summary>
public abstract class Motion
{
    private protected Motion(string name) => Name = name;

    /// <summary>A name for the log.</summary>
    public string Name { get; }

    /// <summary>Duration of one pass in seconds (0 for a still pose).</summary>
    public abstract float Length { get; }

    /// <summary>Writes the motion's pose at <paramref name="time"/> seconds into <paramref name="output"/>, cleared first.</summary>
    internal abstract void Sample(double time, Animator animator, Pose output);

    /// <summary>Float parameters the motion reads, so a controller can check them once.</summary>
    internal virtual IEnumerable<string> FloatParameters => [];

    /// <inheritdoc/>
    public override string ToString() => Name;
}
