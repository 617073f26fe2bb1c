namespace MotoRua.Net.Protocol;

/// <summary>One room as the lobby lists it; sent as a change whenever any of it changes.</summary>
public sealed record RoomInfo(string Name, bool Removed, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers)
{
    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Byte((byte)((Removed ? 1 : 0) | (IsOpen ? 2 : 0) | (IsVisible ? 4 : 0)));
        w.Byte((byte)PlayerCount);
        w.Byte((byte)MaxPlayers);
    }

    public static RoomInfo Read(ref WireReader r)
    {
        string name = r.String(Limits.NameWireBytes);
        byte flags = r.Byte();
        return new RoomInfo(name, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, r.Byte(), r.Byte());
    }
}
