using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One character model of the ride object's rider and the skeleton description its animator uses.</summary>
public sealed class skinSettings
{
    public Node? skin;
    public Avatar? avatarSkin;
}
