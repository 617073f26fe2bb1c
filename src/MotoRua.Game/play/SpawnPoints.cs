using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The places a ride can start from. Only their world positions count.</summary>
public sealed class SpawnPoints : Component
{
    /// <summary>The latest spawn point set created.</summary>
    public static SpawnPoints? Instance { get; private set; }

    /// <summary>Candidate spawn points.</summary>
    public Node[] Spawns = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
