using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Where the rider sits.</summary>
public sealed class _MotoPoints
{
    /// <summary>The seat: the riding rider is its child at zero local pose.</summary>
    public Node? sitPoint;
}
