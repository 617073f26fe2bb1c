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

    /// <summary>
    /// Metres around another rider's motorbike where no ride is put down. A motorbike reaches some 1.8 m ahead of its
    /// root and 0.5 m behind, so 4 m between roots leaves a bike length of air whichever way both point, and a copy
    /// trailing its owner by a send tick or two is still clear; the middle of the lane the other way, 5 m over, stays free.
    /// </summary>
    public const float RiderClearance = 4f;

    private static readonly SceneLocal<SpawnPoints> instance = new();

    [ThreadStatic] private static List<AIVehicle>? vehicleScratch;
    [ThreadStatic] private static List<MotoSynchronization>? rideScratch;
    [ThreadStatic] private static List<Vector3>? riderScratch;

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
    /// Draws the spawn point a ride starts from: uniformly among those with no other rider of the room within
    /// <see cref="RiderClearance"/>, or, when every one is taken, the one farthest from every other rider. With no
    /// other rider about (always offline) this is one plain draw over all of them. <paramref name="skipped"/> counts
    /// the points passed over.
    /// </summary>
    public static int Draw(Scene scene, Node[] spawns, out int skipped)
    {
        var riders = riderScratch ??= new List<Vector3>();
        FindOtherRiders(scene, riders);
        int free = 0, farthest = 0;
        float farthestDistance = -1f;
        for (int i = 0; i < spawns.Length; i++)
        {
            float d = Nearest(riders, spawns[i].Position);
            if (d >= RiderClearance) free++;
            if (d <= farthestDistance) continue;
            farthestDistance = d;
            farthest = i;
        }
        skipped = spawns.Length - free;
        int index = farthest;
        if (free == spawns.Length) index = scene.Random.Next(spawns.Length);
        else if (free > 0)
        {
            int pick = scene.Random.Next(free);
            for (int i = 0; i < spawns.Length; i++)
            {
                if (Nearest(riders, spawns[i].Position) < RiderClearance) continue;
                if (pick-- > 0) continue;
                index = i;
                break;
            }
        }
        riders.Clear();
        return index;
    }

    /// <summary>Where the other riders' motorbikes in the room stand now (their copies' positions); none offline.</summary>
    public static void FindOtherRiders(Scene scene, List<Vector3> positions)
    {
        positions.Clear();
        // Room from the start: made at the ride's start, before its own motorbike was there, it grew at the first
        // recovery.
        var rides = rideScratch ??= new List<MotoSynchronization>(16);
        scene.FindAll(rides);
        foreach (var ride in rides)
            if (!GameManager.IsOwnCopy(ride.PV)) positions.Add(ride.Node.Position);
        rides.Clear();
    }

    /// <summary>Metres along the ground from <paramref name="at"/> to the nearest of <paramref name="riders"/>; infinity for none.</summary>
    public static float Nearest(List<Vector3> riders, Vector3 at)
    {
        float nearest = float.PositiveInfinity;
        foreach (var rider in riders) nearest = MathF.Min(nearest, ((rider - at) with { Y = 0f }).Length());
        return nearest;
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
        // Room for several times the traffic's cap from the start: the list grew the first time a crash was
        // cleared with more than 32 vehicles about, rounds into a ride.
        var vehicles = vehicleScratch ??= new List<AIVehicle>(4 * TrafficBuilder.MaxVehicles);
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
