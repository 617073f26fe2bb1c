using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The places a ride can start from. Only their world positions count.</summary>
public sealed class SpawnPoints : Component
{
    /// <summary>Metres of lane kept free of traffic behind a motorbike that starts off: a car at top speed covers it in some three seconds.</summary>
    public const float ClearBehind = 40f;
    /// <summary>Metres of lane kept free ahead of it: the first seconds of throttle, up to the next crossing.</summary>
    public const float ClearAhead = 30f;
    /// <summary>Half the width of the kept-free strip: the lane itself, not the traffic the other way one lane over.</summary>
    public const float ClearSide = 3f;

    private static readonly SceneLocal<SpawnPoints> instance = new();

    [ThreadStatic] private static List<AIVehicle>? vehicleScratch;

    /// <summary>The running scene's latest spawn point set.</summary>
    public static SpawnPoints? Instance => instance.Value;

    /// <summary>Candidate spawn points.</summary>
    public Node[] Spawns = [];

    protected override void Awake() => instance[Scene] = this;

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }

    /// <summary>
    /// Takes off the road every traffic vehicle in the lane strip from <see cref="ClearBehind"/> behind
    /// <paramref name="at"/> to <see cref="ClearAhead"/> ahead of it along <paramref name="heading"/>, and returns how
    /// many. A rider starting off there, on a new ride or stood up after a crash, is then neither hit from behind
    /// before they can move nor faced with a car standing a few metres ahead; traffic further off stops for them.
    /// </summary>
    public static int ClearLane(Scene scene, Vector3 at, Vector3 heading)
    {
        var forward = Vector3.Normalize(heading with { Y = 0f });
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var vehicles = vehicleScratch ??= new List<AIVehicle>();
        scene.FindAll(vehicles);
        int cleared = 0;
        foreach (var vehicle in vehicles)
        {
            var offset = (vehicle.Node.Position - at) with { Y = 0f };
            float along = Vector3.Dot(offset, forward);
            if (!(along >= -ClearBehind && along <= ClearAhead && MathF.Abs(Vector3.Dot(offset, side)) <= ClearSide)) continue;
            // Parked like a vehicle that drove out of range: it comes back from the pool as a new one.
            scene.Recycle(vehicle.Node);
            cleared++;
        }
        vehicles.Clear();
        return cleared;
    }
}
