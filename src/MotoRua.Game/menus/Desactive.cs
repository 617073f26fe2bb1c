using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Switches its own node off (bound to a control or an animation event).</summary>
public sealed class Desactive : Component
{
    public void DesactiveObject() => Node.SetActive(false);
}
