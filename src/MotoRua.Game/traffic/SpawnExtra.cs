using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Shows one of its children, chosen at random at start, so repeated spots look different.</summary>
public sealed class SpawnExtra : Component
{
    /// <inheritdoc/>
    protected override void Start()
    {
        if (Node.ChildCount == 0)
        {
            Scene.Log.Error($"'{Node.Name}' has no variants to choose from");
            return;
        }
        Node.GetChild(Scene.Random.Next(Node.ChildCount)).SetActive(true);
    }
}
