using MotoRua.Net.Server;

namespace MotoRua.Server.Cluster;

/// <summary>How a <see cref="ListedRoom"/> crosses between silos; the record itself lives where Orleans is not known.</summary>
[GenerateSerializer, Immutable]
public readonly record struct ListedRoomSurrogate(
    [property: Id(0)] string Name, [property: Id(1)] string Server, [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible, [property: Id(4)] int PlayerCount, [property: Id(5)] int MaxPlayers);

[RegisterConverter]
public sealed class ListedRoomConverter : IConverter<ListedRoom, ListedRoomSurrogate>
{
    public ListedRoom ConvertFromSurrogate(in ListedRoomSurrogate s) => new(s.Name, s.Server, s.IsOpen, s.IsVisible, s.PlayerCount, s.MaxPlayers);

    public ListedRoomSurrogate ConvertToSurrogate(in ListedRoom r) => new(r.Name, r.Server, r.IsOpen, r.IsVisible, r.PlayerCount, r.MaxPlayers);
}
