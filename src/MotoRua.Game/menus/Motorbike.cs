using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One motorbike of the catalogue.</summary>
public sealed class Motorbike
{
    /// <summary>Identity: stored as the selection and the prefix of the body-colour keys. Unique.</summary>
    public int ID;
    /// <summary>The display model on the garage stand.</summary>
    public Template? prefabGarage;
    /// <summary>The ride object spawned for play.</summary>
    public Template? prefabPlayer;
    /// <summary>The body material both models draw with; its "_Color" is the body colour.</summary>
    public Material? material;
    /// <summary>Body colour when none is stored (alpha unused).</summary>
    public Color defaultColor = Color.white;
    /// <summary>Owned outright: selectable without a rewarded ad.</summary>
    public bool exclusive;
    /// <summary>The name shown in the garage.</summary>
    public string name = "";
    /// <summary>The line under the name: top speed and gears.</summary>
    public string info = "";
}
