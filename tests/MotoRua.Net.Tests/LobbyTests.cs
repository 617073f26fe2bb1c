/*
 * Follows players between lobby and rooms on an in-memory server, including refusals, name
 * cleaning and the player limit. A test brings clients to a starting state with RoomFixture, makes
 * a request, and calls Pump so that it and its answers are delivered before anything is asserted.
 * Where the client API would clamp or refuse a value itself, the message is written by hand and
 * sent on the raw transport, so that the server's own rule is tested.
 */
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Tests;

public class LobbyTests
{
    [Fact]
    public void Lobby_hears_room_changes_in_the_order_they_happened()
    {
        var f = new RoomFixture();
        var watcher = f.Connect("watcher");
        var seen = new List<RoomInfo>();
        watcher.RoomListUpdated += list => seen.AddRange(list);

        var a = f.InRoom("Praça", "ana", maxPlayers: 6);
        var b = f.InRoom("Praça", "bia");
        var c = f.InRoom("Porto", "caio");
        b.LeaveRoom();
        f.Pump();
        a.LeaveRoom();
        f.Pump();

        // ana opens Praça (1/6), bia joins (2/6), caio opens Porto with the fixture's limit of 4
        // (1/4), and bia leaves (1/6). When ana goes the room is empty, which is told as a removal
        // and not as 0/6.
        Assert.Equal(
            ["Praça 1/6", "Praça 2/6", "Porto 1/4", "Praça 1/6", "Praça removed"],
            seen.Select(r => r.Removed ? $"{r.Name} removed" : $"{r.Name} {r.PlayerCount}/{r.MaxPlayers}"));
        Assert.All(seen.Where(r => !r.Removed), r => Assert.True(r.IsOpen && r.IsVisible));
        Assert.Equal(ClientState.InRoom, c.State);
    }

    [Fact]
    public void Joining_the_lobby_lists_the_rooms_already_open()
    {
        var f = new RoomFixture();
        f.InRoom("Praça");
        f.InRoom("Porto");
        // Built by hand so that the handlers are in place before Connect; the client must then be
        // added to f.Clients for Pump to run it.
        var late = new RoomClient(new RoomSettings(), f.Network.CreateClient());
        f.Clients.Add(late);
        var seen = new List<string>();
        late.RoomListUpdated += list => seen.AddRange(list.Select(r => r.Name));
        late.ConnectedToMaster += () => late.JoinLobby();
        late.Connect();
        f.Pump();
        Assert.Equal(ClientState.InLobby, late.State);
        Assert.Equal(["Praça", "Porto"], seen);
    }

    [Fact]
    public void Join_or_create_joins_the_existing_room_and_keeps_its_limit()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana", maxPlayers: 3);
        var b = f.InRoom("Praça", "bia", maxPlayers: 12);
        Assert.Equal("Praça", b.RoomName);
        // The limit belongs to whoever created the room, so bia's 12 gives way to ana's 3.
        Assert.Equal(3, b.RoomMaxPlayers);
        Assert.Equal([1, 2], b.Actors.Keys.Order());
        Assert.Equal("ana", b.Actors[a.LocalActor]);
        Assert.Equal("bia", a.Actors[b.LocalActor]);
        Assert.Single(f.Server.Rooms);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(7, 7)]
    [InlineData(13, 12)]
    [InlineData(255, 12)]
    public void The_player_limit_stays_within_2_to_12_whatever_a_client_asks(int asked, int kept)
    {
        var f = new RoomFixture();
        var raw = f.Network.CreateClient();
        // The transport must be connected before the hand-written message can go out on it.
        f.Start(raw);
        var w = new WireWriter();
        new JoinOrCreateRoomMessage("Praça", asked).Write(w); // around the client's own clamp
        raw.Send(w.Span, Transport.Delivery.ReliableOrdered);
        f.Pump();
        Assert.Equal(kept, f.Server.Rooms["Praça"].MaxPlayers);
    }

    [Fact]
    public void A_full_room_refuses_and_the_refused_client_can_still_join_elsewhere()
    {
        var f = new RoomFixture();
        f.InRoom("Praça", "ana", maxPlayers: 2);
        f.InRoom("Praça", "bia");
        var c = f.Connect("caio");
        JoinFailure? failure = null;
        c.JoinRoomFailed += why => failure = why;
        c.JoinRoom("Praça");
        f.Pump();
        Assert.Equal(JoinFailure.Full, failure);
        // A refused join puts the client back where it was, so it can try again without
        // reconnecting.
        Assert.Equal(ClientState.InLobby, c.State);
        c.JoinRoom("Nada");
        f.Pump();
        // The variable still held Full, so NotFound proves that the event was raised a second
        // time.
        Assert.Equal(JoinFailure.NotFound, failure);
        c.JoinOrCreateRoom("Porto", 4);
        f.Pump();
        Assert.Equal(ClientState.InRoom, c.State);
        Assert.Contains(f.Log.Lines, l => l.Contains("refused") && l.Contains("Full"));
    }

    [Fact]
    public void One_room_per_actor()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça");
        var raw = f.Network.CreateClient();
        var w = new WireWriter();
        // The client API refuses a second join itself; a hand-made one is refused by the server.
        Assert.False(a.JoinOrCreateRoom("Porto", 4));
        var intruder = f.Start(raw);
        intruder.JoinOrCreateRoom("Porto", 4);
        f.Pump();
        JoinFailure? failure = null;
        intruder.JoinRoomFailed += why => failure = why;
        new JoinRoomMessage("Praça").Write(w);
        raw.Send(w.Span, Transport.Delivery.ReliableOrdered);
        f.Pump();
        Assert.Equal(JoinFailure.AlreadyInRoom, failure);
        // The refusal neither lets the intruder into Praça nor takes it out of Porto.
        Assert.Single(f.Server.Rooms["Porto"].Members);
        Assert.Single(f.Server.Rooms["Praça"].Members);
    }

    /// <summary>
    /// The second case loses a newline, a bell and a right-to-left override. The third has 30
    /// letters and digits and is cut after x, the 24th. An emoji takes two UTF-16 units, so the
    /// last case shows that the limit counts whole characters and cannot split a pair.
    /// </summary>
    [Theory]
    [InlineData("ana", "ana")]
    [InlineData("a\nn\u0007a\u202E", "ana")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void Nicknames_and_room_names_lose_control_characters_and_stop_at_24(string typed, string kept)
    {
        var f = new RoomFixture();
        var a = f.InRoom(typed, typed);
        // bia asks for the cleaned name. Had the server kept the typed one, she would have opened
        // a second room and the lookup of ana's actor below would throw.
        var b = f.InRoom(kept, "bia");
        Assert.Equal(kept, a.RoomName);
        Assert.Equal(kept, a.NickName);
        Assert.Equal(kept, b.Actors[a.LocalActor]);
        Assert.Equal(a.RoomName, b.RoomName);
    }

    [Fact]
    public void A_nickname_set_in_a_room_reaches_the_members()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        // Setting the property is enough to tell the server; Pump then carries the change to bia.
        a.NickName = "Ana Maria";
        f.Pump();
        Assert.Equal("Ana Maria", b.Actors[a.LocalActor]);
    }

    [Fact]
    public void A_client_of_another_application_or_version_is_refused_with_a_reason()
    {
        var f = new RoomFixture();
        // Each settings object differs in one field only, so either mismatch alone must lead to
        // refusal. The reason mentions the version in both cases.
        foreach (var settings in new[] { new RoomSettings { Version = 99 }, new RoomSettings { AppId = "outro" } })
        {
            var c = f.Start(settings: settings);
            Assert.Equal(DisconnectCause.Refused, c.LastDisconnect?.Cause);
            Assert.Contains("version", c.LastDisconnect?.Reason);
            Assert.Equal(ClientState.Disconnected, c.State);
        }
        Assert.Equal(0, f.Server.PeerCount);
    }

    [Fact]
    public void Leaving_returns_to_the_master_and_the_lobby_can_be_joined_again()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça");
        var events = new List<string>();
        // The handlers are attached once the client is in the room, so its first connection is not
        // recorded. JoinLobby is called from the master event, which is why "lobby" can only come
        // last.
        a.LeftRoom += () => events.Add("left");
        a.ConnectedToMaster += () => { events.Add("master"); a.JoinLobby(); };
        a.JoinedLobby += () => events.Add("lobby");
        a.LeaveRoom();
        f.Pump();
        Assert.Equal(["left", "master", "lobby"], events);
        Assert.Equal(ClientState.InLobby, a.State);
        Assert.Empty(f.Server.Rooms);
    }
}
