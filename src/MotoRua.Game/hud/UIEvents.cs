using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Lets a UI object switch itself off, e.g. at the end of its closing animation.</summary>
public sealed class UIEvents : Component
{
    /// <summary>Switches off the object that carries this component.</summary>
    public void Desactive() => Node.SetActive(false);
}
