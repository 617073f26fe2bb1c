using MotoRua.Engine;

namespace MotoRua.Net.Server;

/// <summary>
/// The room server's side of the shared directory, on the server's own thread: it sends this server's
/// rooms every second and after each change, fetches the other servers' open rooms every second, and
/// hands the answers of lookups back inside <see cref="Update"/>. An answer that is ready at once (the
/// in-memory directory) is handled at once. A directory that fails or is slow leaves every room running;
/// only lookups of other servers' rooms go without an answer.
/// </summary>
public sealed class DirectorySync(IRoomDirectory directory, Log? log)
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    /// <summary>How long a call may take before the server goes on without its answer.</summary>
    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(3);

    private readonly List<(Task Task, Action Done)> lookups = [];
    private readonly LineLimiter failures = new(5, 30);
    private Task<IReadOnlyList<string>>? heartbeat;
    private Task<IReadOnlyList<ListedRoom>>? listing;
    private double nextHeartbeat, nextListing, now;
    private bool changed = true;

    public IRoomDirectory Directory => directory;

    /// <summary>This server's rooms changed: send them at the next update.</summary>
    public void Changed() => changed = true;

    /// <summary>Sends and fetches what is due and finishes the lookups that have answered.</summary>
    public void Update(double nowSeconds, string self, Func<IReadOnlyList<ListedRoom>> ownRooms, Action<IEnumerable<ListedRoom>> others)
    {
        now = nowSeconds;
        if (heartbeat is { IsCompleted: true } beat)
        {
            heartbeat = null;
            if (Succeeded(beat, "heartbeat") && beat.Result.Count > 0)
                Warn($"the directory gives these rooms to another server: {string.Join(", ", beat.Result)}");
        }
        if (heartbeat == null && (changed || now >= nextHeartbeat))
        {
            changed = false;
            nextHeartbeat = now + Period.TotalSeconds;
            heartbeat = Call(() => directory.Heartbeat(self, ownRooms()));
        }

        if (listing is { IsCompleted: true } list)
        {
            listing = null;
            if (Succeeded(list, "room list")) others(list.Result.Where(r => r.Server != self));
        }
        if (listing == null && now >= nextListing)
        {
            nextListing = now + Period.TotalSeconds;
            listing = Call(directory.ListOpen);
        }

        for (int i = 0; i < lookups.Count; i++)
        {
            if (!lookups[i].Task.IsCompleted) continue;
            var done = lookups[i].Done;
            lookups.RemoveAt(i--);
            done();
        }
    }

    /// <summary>Asks the directory and hands <paramref name="done"/> its answer, or default when it failed or took too long.</summary>
    public void Lookup<T>(Func<Task<T>> ask, Action<T?> done)
    {
        var task = Call(ask);
        void Finish() => done(Succeeded(task, "lookup") ? task.Result : default);
        if (task.IsCompleted) Finish();
        else lookups.Add((task, Finish));
    }

    /// <summary>Tells the directory this server has no rooms any more, waiting a moment for it, so the others need not wait for the expiry.</summary>
    public void Leave(string self)
    {
        var gone = Call(() => directory.Heartbeat(self, []));
        try { gone.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { } // the expiry takes them out instead
    }

    private static Task<T> Call<T>(Func<Task<T>> ask)
    {
        try { return ask().WaitAsync(LookupTimeout); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private bool Succeeded(Task task, string what)
    {
        if (task.IsCompletedSuccessfully) return true;
        var e = task.Exception?.GetBaseException();
        Warn($"directory {what} failed: {e?.GetType().Name ?? "cancelled"} {e?.Message}");
        return false;
    }

    private void Warn(string line)
    {
        if (log != null) failures.Write(now, line, log.Info);
    }
}
