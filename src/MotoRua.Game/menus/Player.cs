using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One rider character of the character page.</summary>
public sealed class Player
{
    /// <summary>Identity, stored as the selection; also the position in the ride object's models and the accessory catalogue.</summary>
    public int ID;
    /// <summary>The character's model on the menu's display stand.</summary>
    public Node? model;
    /// <summary>Owned outright: selectable without a rewarded ad.</summary>
    public bool exclusive;
    /// <summary>The name shown on the page.</summary>
    public string name = "";
}
