using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// Makes the physics engine's bodies with room for their bookkeeping, so riding allocates nothing once the town is
/// built. The engine keeps each body's contacts in a set it makes empty and grows on the first touch, so each of
/// the town's thousands of scenery bodies would allocate the first time a wheel or a thrown rider reached it,
/// however long the ride had gone on; a moving body's list of the moving bodies it touches grows the same way, and
/// so do the world's spare islands and the scratch lists it searches an island with when a contact breaks.
/// </summary>
internal static class EngineBodies
{
    /// <summary>
    /// Contacts a body has room for from the start (the engine's set rounds it to a prime): the motorbike, its
    /// thrown rider and a car on one body at once.
    /// </summary>
    internal const int Contacts = 17;

    /// <summary>Moving bodies a moving body has room to touch at once.</summary>
    internal const int Connections = 16;

    /// <summary>
    /// Bodies the island search has room for on each side of a broken contact. The largest group of touching
    /// moving bodies in a ride through town (a thrown rider on the motorbike beside a car) has about 15.
    /// </summary>
    internal const int IslandSearch = 32;

    /// <summary>
    /// Contacts a world has room for at once from the start: a thrown rider among cars touches about 15 shapes;
    /// scenery and traffic make none with each other.
    /// </summary>
    internal const int WorldContacts = 64;

    [ThreadStatic] private static bool searchReserved;

    /// <summary>A new engine body in <paramref name="world"/> with room for its contacts (and, if it moves, its connections).</summary>
    internal static JBody Create(World world, bool moves)
    {
        var b = world.CreateRigidBody();
        ContactsOf(b).EnsureCapacity(Contacts);
        if (moves) ConnectionsOf(b).EnsureCapacity(Connections);
        // Every body starts as an island of its own; the spare ones never outnumber the bodies.
        IslandPoolOf(world).EnsureCapacity(world.RigidBodies.Count);
        return b;
    }

    /// <summary>
    /// Gives a new world room for <see cref="WorldContacts"/> contacts at once: spare contact objects (it makes one
    /// whenever more touch than ever before), its contact table, whose shards are each made empty and grown on their
    /// first key, and the bags and lists contacts begun or broken in a step pass through.
    /// </summary>
    internal static void ReserveContacts(World world)
    {
        var pool = ArbiterPoolOf(world);
        for (int i = 0; i < WorldContacts; i++) pool.Push(new Arbiter());
        DispatchedOf(world).EnsureCapacity(WorldContacts);
        RetiredOf(world).EnsureCapacity(WorldContacts);
        // The table and the bags are of the engine's internal types, out of reach of a typed accessor.
        if (WorldField(world, "arbiters") is { } table
            && table.GetType().GetField("dictionaries", Hidden)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ShardContacts);
        foreach (string name in (string[])["deferredArbiters", "brokenArbiters", "sortedContacts", "ccdContacts", "ccdPairs"])
            Reserve(WorldField(world, name), WorldContacts);
        // The solver sorts each step's joints and islands into lists of its own as well.
        foreach (string name in (string[])["sortedConstraints", "sortedSmallConstraints", "islandRanges", "handleToIsland", "inactivateIslands"])
            Reserve(WorldField(world, name), SolverEntries);
        ReserveSweeps(world);
    }

    // Joints and islands a step has room to sort from the start: the thrown rider's limbs, the motorbike's and the cars'.
    private const int SolverEntries = 128;

    /// <summary>
    /// Bodies and shapes swept for fast motion in one step: the motorbike, the thrown rider's limbs and whatever
    /// they strike (the engine adds the bodies a sweep pushes for the rest of the step).
    /// </summary>
    private const int SweptBodies = 32, SweptShapes = 64, SweepHits = 16;

    // The sweeps keep a query object for each swept shape (made when more shapes are swept than ever before) and
    // a list of its hits in each.
    private static void ReserveSweeps(World world)
    {
        Reserve(WorldField(world, "ccdBodies"), SweptBodies);
        Reserve(WorldField(world, "ccdBodySet"), SweptBodies);
        Reserve(WorldField(world, "ccdShapes"), SweptShapes);
        var queryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
        if (queryType == null || WorldField(world, "ccdQueries") is not System.Collections.IList queries) return;
        Reserve(queries, SweptShapes);
        while (queries.Count < SweptShapes)
        {
            object query = Activator.CreateInstance(queryType, world)!;
            Reserve(queryType.GetField("Hits")?.GetValue(query), SweepHits);
            queries.Add(query);
        }
    }

    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    private static object? WorldField(World world, string name) => typeof(World).GetField(name, Hidden)?.GetValue(world);

    // Lists, sets, tables, stacks and the engine's bags all size themselves with EnsureCapacity.
    private static void Reserve(object? collection, int capacity) =>
        collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Public | Hidden, [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>
    /// Slots of the broad phase's table of overlapping pairs. The engine starts it at 16,384 and the narrow phase reads
    /// every slot each step, busy or not (about 20 µs); a ride through town keeps about 30 pairs and at most about 320
    /// (a long ride with crashes). The table doubles once it is half full, so a pile-up beyond 1,024 pairs costs one
    /// growth back to the engine's size, nothing worse.
    /// </summary>
    internal const int PairSlots = 2048;

    /// <summary>
    /// Gives a new, still empty world's broad phase a pair table of <see cref="PairSlots"/> slots in place of the
    /// engine's much larger one. The pairs kept and the pace at which stale ones are dropped (a fixed share of the slots
    /// each step) stay the same; only the order the narrow phase visits them in changes, and that order is not
    /// the order contacts are solved in (they are sorted by shape).
    /// </summary>
    internal static void SizePairTable(World world)
    {
        const BindingFlags hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        if (typeof(DynamicTree).GetField("potentialPairs", hidden)?.GetValue(world.DynamicTree) is not { } table) return;
        var slots = table.GetType().GetField("Slots");
        if (slots?.GetValue(table) is Array { Length: > PairSlots } old && table.GetType().GetProperty("Count")?.GetValue(table) is 0)
            slots.SetValue(table, Array.CreateInstance(old.GetType().GetElementType()!, PairSlots));
    }

    // Contacts one shard of the table has room for: the keys spread over a dozen or more shards.
    private const int ShardContacts = 16;

    /// <summary>
    /// Grows the engine's island search lists, kept per thread, before the first ride on this thread needs them:
    /// in a world of its own, two hubs with <see cref="IslandSearch"/> bodies hung on each are joined and parted
    /// again, and parting them makes the engine search both halves at once.
    /// </summary>
    internal static void ReserveIslandSearch()
    {
        if (searchReserved) return;
        searchReserved = true;
        using var world = new World();
        var hubs = (world.CreateRigidBody(), world.CreateRigidBody());
        for (int i = 0; i < IslandSearch; i++)
        {
            world.CreateConstraint<BallSocket>(hubs.Item1, world.CreateRigidBody());
            world.CreateConstraint<BallSocket>(hubs.Item2, world.CreateRigidBody());
        }
        world.Remove(world.CreateConstraint<BallSocket>(hubs.Item1, hubs.Item2));
    }

    // The engine offers no way to size these; its fields are reached directly (a test rides the town with them).
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchedOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredOf(World world);
}
