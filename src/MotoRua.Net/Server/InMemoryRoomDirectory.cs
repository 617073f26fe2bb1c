/*
 * Keeps one table of rooms by name and one of when each server last spoke, both guarded by a
 * single lock. A room counts only while its server's stamp is younger than Expiry, so name checks
 * go through Live instead of reading the table directly. Register, Heartbeat and a successful
 * Update renew the stamp. Expired entries stay stored until ListOpen sweeps them or another server
 * claims the name.
 */
namespace MotoRua.Net.Server;

/// <summary>
/// The directory's rules, in one process: the embedded server and the tests use it as it is, and the
/// cluster's directory grain keeps one of these as its state.
/// </summary>
public sealed class InMemoryRoomDirectory(TimeProvider? clock = null) : IRoomDirectory
{
    /// <summary>How long a server's rooms stay listed after its last heartbeat.</summary>
    public static readonly TimeSpan Expiry = TimeSpan.FromSeconds(10);

    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private readonly Dictionary<string, ListedRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> lastSeen = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public Task<ListedRoom> Register(ListedRoom room)
    {
        lock (gate)
        {
            Seen(room.Server);
            // An expired holder does not block the claim: its entry is overwritten. The same
            // server registering again replaces its own entry.
            if (Live(room.Name) is { } held && held.Server != room.Server) return Task.FromResult(held);
            rooms[room.Name] = room;
            return Task.FromResult(room);
        }
    }

    public Task<bool> Update(string server, string name, int playerCount, bool isOpen)
    {
        lock (gate)
        {
            // Ownership is checked before the stamp is renewed, so a refused update does not keep
            // the caller alive.
            if (!rooms.TryGetValue(name, out var r) || r.Server != server) return Task.FromResult(false);
            Seen(server);
            rooms[name] = r with { PlayerCount = playerCount, IsOpen = isOpen };
            return Task.FromResult(true);
        }
    }

    public Task<IReadOnlyList<ListedRoom>> ListOpen()
    {
        lock (gate)
        {
            Forget();
            IReadOnlyList<ListedRoom> open = [.. rooms.Values.Where(r => r.IsOpen && r.IsVisible)];
            return Task.FromResult(open);
        }
    }

    public Task<ListedRoom?> Find(string name)
    {
        lock (gate) return Task.FromResult(Live(name));
    }

    public Task<bool> Remove(string server, string name)
    {
        // Judges by the stored owner alone, expired or not, and leaves the server's stamp as it
        // was.
        lock (gate)
            return Task.FromResult(rooms.TryGetValue(name, out var r) && r.Server == server && rooms.Remove(name));
    }

    public Task<IReadOnlyList<string>> Heartbeat(string server, IReadOnlyList<ListedRoom> listed)
    {
        lock (gate)
        {
            Seen(server);
            // With A and B stored and B and C listed, A is dropped, B overwritten and C claimed if
            // no other live server holds it. An empty list drops all the server's rooms.
            var keep = new HashSet<string>(listed.Select(r => r.Name), StringComparer.Ordinal);
            foreach (var gone in rooms.Values.Where(r => r.Server == server && !keep.Contains(r.Name)).ToList())
                rooms.Remove(gone.Name);
            var refused = new List<string>();
            foreach (var r in listed)
            {
                // A server speaks only for itself, whatever its entries say.
                if (Live(r.Name) is { } held && held.Server != server) refused.Add(r.Name);
                else rooms[r.Name] = r with { Server = server };
            }
            return Task.FromResult<IReadOnlyList<string>>(refused);
        }
    }

    private void Seen(string server) => lastSeen[server] = clock.GetUtcNow();

    /// <summary>
    /// The bound is strict: a server silent for exactly 10 seconds is already dead.
    /// </summary>
    private bool Alive(string server) => lastSeen.TryGetValue(server, out var at) && clock.GetUtcNow() - at < Expiry;

    private ListedRoom? Live(string name) => rooms.TryGetValue(name, out var r) && Alive(r.Server) ? r : null;

    /// <summary>Drops the servers gone silent, and their rooms.</summary>
    private void Forget()
    {
        // Servers go first, because the next step finds dead rooms by their owner's missing stamp.
        foreach (var server in lastSeen.Keys.Where(s => !Alive(s)).ToList()) lastSeen.Remove(server);
        foreach (var r in rooms.Values.Where(r => !lastSeen.ContainsKey(r.Server)).ToList()) rooms.Remove(r.Name);
    }
}
