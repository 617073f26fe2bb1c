namespace MotoRua.Net.Server;

/// <summary>Running totals of a server, read by its status line and the bench.</summary>
public sealed class ServerStats
{
    public long MessagesIn;
    public long MessagesOut;
    public long BytesIn;
    public long BytesOut;
    public long Dropped;
    public long OverBudget;
    public long Kicked;

    public ServerStats Copy() => (ServerStats)MemberwiseClone();
}
