using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The places a ride can start from. Only their world positions count.</summary>
public sealed class SpawnPoints : Component
{
    private static readonly SceneLocal<SpawnPoints> instance = new();

    /// <summary>The running scene's latest spawn point set.</summary>
    public static SpawnPoints? Instance => instance.Value;

    /// <summary>Candidate spawn points.</summary>
    public Node[] Spawns = [];

    protected override void Awake() => instance[Scene] = this;

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }
}
