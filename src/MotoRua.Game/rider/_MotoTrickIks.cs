using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Stunt targets of a motorbike.</summary>
public sealed class _MotoTrickIks
{
    /// <summary>The trick rig's floor-collision point; follows the wheelie pitch. Optional.</summary>
    public Node? floorColision;
    /// <summary>The left hand's place on the ground for the hand-on-the-ground stunt.</summary>
    public Node? floorleftHand;
}
