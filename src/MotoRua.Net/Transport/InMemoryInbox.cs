namespace MotoRua.Net.Transport;

/// <summary>
/// What waits at one end of an in-memory link, delivered at that end's polls. Without faults every
/// item is due at the next poll, in the order sent.
/// </summary>
internal sealed class InMemoryInbox<T>(LinkFaults? faults)
{
    private readonly List<(long Due, long Order, object Sender, long Seq, bool Sequenced, T Item)> waiting = [];
    private readonly Dictionary<object, long> lastReliableDue = [];
    private readonly Dictionary<object, long> nextSeq = [];
    private readonly Dictionary<object, long> lastDeliveredSeq = [];
    private readonly Random random = new(faults?.Seed ?? 1);
    private long polls;
    private long order;

    public void Add(object sender, T item, bool sequenced)
    {
        long due = polls + 1;
        long seq = 0;
        if (faults != null)
        {
            if (sequenced)
            {
                seq = nextSeq[sender] = nextSeq.GetValueOrDefault(sender) + 1;
                if (random.NextDouble() < faults.Loss) return;
                due += random.Next(faults.MinDelay, faults.MaxDelay + 1);
            }
            else
            {
                // Reliable and ordered: never before an earlier one from the same sender.
                due = Math.Max(due + faults.MaxDelay, lastReliableDue.GetValueOrDefault(sender));
                lastReliableDue[sender] = due;
            }
        }
        waiting.Add((due, order++, sender, seq, sequenced, item));
    }

    /// <summary>Everything due at this poll, in the order it arrives (a list of its own, so a handler may send meanwhile).</summary>
    public List<T> Poll()
    {
        polls++;
        var ready = new List<T>();
        if (waiting.Count == 0) return ready;
        var due = waiting.Where(w => w.Due <= polls).OrderBy(w => w.Due).ThenBy(w => w.Order).ToList();
        waiting.RemoveAll(w => w.Due <= polls);
        foreach (var w in due)
        {
            if (w.Sequenced && faults != null)
            {
                if (w.Seq <= lastDeliveredSeq.GetValueOrDefault(w.Sender)) continue;
                lastDeliveredSeq[w.Sender] = w.Seq;
            }
            ready.Add(w.Item);
        }
        return ready;
    }
}
