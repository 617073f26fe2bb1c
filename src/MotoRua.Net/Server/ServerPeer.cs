namespace MotoRua.Net.Server;

/// <summary>One connected client as the server sees it.</summary>
public sealed class ServerPeer(int id, PeerBudget budget)
{
    public int Id { get; } = id;
    public PeerBudget Budget { get; } = budget;

    /// <summary>Joins, apart: each replays a room's whole log to the joiner, so a join loop must not be cheap.</summary>
    public PeerBudget JoinBudget { get; } = new(2, double.MaxValue, 5);
    public string Nickname { get; set; } = "";
    public bool InLobby { get; set; }

    /// <summary>A join waits for the shared directory's answer.</summary>
    public bool JoinPending { get; set; }

    /// <summary>The one room this peer is in, and its actor number there.</summary>
    public Room? Room { get; set; }
    public int Actor { get; set; }

    /// <summary>View-id blocks handed out in the current room, and the last id used (ids are taken in rising order).</summary>
    public List<(int Start, int Count)> ViewIdGrants { get; } = [];
    public int LastViewId { get; set; }
    public int ObjectCount { get; set; }
    public int BufferedCount { get; set; }

    /// <summary>Offences not yet forgiven; at the limit the peer is dropped.</summary>
    public double Strikes { get; set; }
    public double LastStrikeAt { get; set; }

    public bool Dropped { get; set; }

    /// <summary>The log lines this peer causes (joins, leaves, refusals), so a join-leave loop cannot fill the log.</summary>
    public LineLimiter Lines { get; } = new(10, 10);

    public void LeaveRoomState()
    {
        Room = null;
        Actor = 0;
        ViewIdGrants.Clear();
        LastViewId = 0;
        ObjectCount = 0;
        BufferedCount = 0;
    }

    /// <summary>True when <paramref name="viewId"/> lies in a block handed to this peer and above every id it used.</summary>
    public bool MayUseViewId(int viewId) => viewId > LastViewId && WasGranted(viewId);

    /// <summary>True when <paramref name="viewId"/> lies in a block handed to this peer in its room, used or not.</summary>
    public bool WasGranted(int viewId)
    {
        foreach (var (start, count) in ViewIdGrants)
            if (viewId >= start && viewId - start < count) return true;
        return false;
    }

    /// <summary>Ids left in the handed-out blocks above the last used one.</summary>
    public int ViewIdsLeft()
    {
        int left = 0;
        foreach (var (start, count) in ViewIdGrants)
            left += Math.Max(0, start + count - Math.Max(start, LastViewId + 1));
        return left;
    }
}
