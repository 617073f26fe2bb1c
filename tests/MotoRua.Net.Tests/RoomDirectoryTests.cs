/*
 * Pins down who may hold a room name in the shared directory, what a heartbeat changes and when a
 * silent server's rooms vanish. The tests call the directory as servers "a:1" and "b:1" would and
 * read the result back through Find and the sorted name@server strings of Open. Time moves when a
 * test advances the ManualClock given to the directory, so expiry is checked without waiting.
 */
using MotoRua.Net.Server;

namespace MotoRua.Net.Tests;

/// <summary>The rules of the directory servers share, on the in-memory one with a hand-moved clock.</summary>
public class RoomDirectoryTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly ManualClock clock = new();
    private readonly InMemoryRoomDirectory dir;

    /// <summary>
    /// xUnit builds a new instance for each test, so clock and directory start fresh every time.
    /// </summary>
    public RoomDirectoryTests() => dir = new InMemoryRoomDirectory(clock);

    private static ListedRoom Room(string name, string server, bool open = true, bool visible = true, int players = 1) =>
        new(name, server, open, visible, players, 8);

    private async Task<string[]> Open() => [.. (await dir.ListOpen()).Select(r => $"{r.Name}@{r.Server}").Order()];

    [Fact]
    public async Task A_name_held_by_a_live_server_stays_its_own_until_that_server_goes_silent()
    {
        Assert.Equal("a:1", (await dir.Register(Room("Praça", "a:1"))).Server);
        // Register returns the entry that holds the name, so a caller learns from its Server
        // whether the claim succeeded.
        Assert.Equal("a:1", (await dir.Register(Room("Praça", "b:1"))).Server);
        // The result lists the refused names. Porto is taken on although Praça in the same
        // heartbeat is not.
        Assert.Equal(["Praça"], await dir.Heartbeat("b:1", [Room("Praça", "b:1"), Room("Porto", "b:1")]));
        Assert.False(await dir.Remove("b:1", "Praça"));
        Assert.False(await dir.Update("b:1", "Praça", 5, false));
        Assert.Equal(["Porto@b:1", "Praça@a:1"], await Open());

        // a:1 sends nothing more; b:1 keeps beating
        clock.Now += TimeSpan.FromSeconds(6);
        await dir.Heartbeat("b:1", [Room("Porto", "b:1")]);
        // Now 10.5 seconds have passed since a:1's last call but 4.5 since b:1's, so a:1's name
        // alone is free again.
        clock.Now += TimeSpan.FromSeconds(4.5);
        Assert.Null(await dir.Find("Praça"));
        Assert.Equal(["Porto@b:1"], await Open());
        Assert.Equal("b:1", (await dir.Register(Room("Praça", "b:1"))).Server);
        Assert.Equal("b:1", (await dir.Find("Praça"))?.Server);
    }

    [Fact]
    public async Task A_heartbeat_replaces_the_whole_set_of_its_server_and_speaks_only_for_it()
    {
        await dir.Heartbeat("a:1", [Room("Praça", "a:1"), Room("Porto", "a:1")]);
        await dir.Heartbeat("b:1", [Room("Feira", "b:1")]);
        // Praça is missing from this set and so is dropped, while Cais is listed under the calling
        // server whatever its own Server field says.
        await dir.Heartbeat("a:1", [Room("Porto", "a:1", players: 3), Room("Cais", "somewhere-else:9")]);

        Assert.Equal(["Cais@a:1", "Feira@b:1", "Porto@a:1"], await Open());
        Assert.Equal(3, (await dir.Find("Porto"))?.PlayerCount);
        Assert.Empty(await dir.Heartbeat("a:1", []));
        Assert.Equal(["Feira@b:1"], await Open());
    }

    [Fact]
    public async Task The_list_holds_open_visible_rooms_and_find_any_live_room()
    {
        await dir.Heartbeat("a:1", [Room("Aberta", "a:1"), Room("Fechada", "a:1", open: false), Room("Oculta", "a:1", visible: false)]);
        Assert.Equal(["Aberta@a:1"], await Open());
        Assert.NotNull(await dir.Find("Fechada"));
        Assert.NotNull(await dir.Find("Oculta"));
        Assert.Null(await dir.Find("aberta")); // names are exact

        // Update sets the player count and the open flag: Aberta closes with 4 players and Fechada
        // opens, which swaps them in the list.
        Assert.True(await dir.Update("a:1", "Aberta", 4, false));
        Assert.True(await dir.Update("a:1", "Fechada", 2, true));
        Assert.Equal(["Fechada@a:1"], await Open());
        Assert.Equal(4, (await dir.Find("Aberta"))?.PlayerCount);

        Assert.True(await dir.Remove("a:1", "Fechada"));
        Assert.Empty(await Open());
        // Updating a removed room reports false and does not bring it back.
        Assert.False(await dir.Update("a:1", "Fechada", 1, true));
    }

    [Fact]
    public async Task Rooms_of_a_silent_server_expire_ten_seconds_after_its_last_sign_of_life()
    {
        await dir.Register(Room("Praça", "a:1"));
        clock.Now += TimeSpan.FromSeconds(9);
        await dir.Update("a:1", "Praça", 2, true); // any call of the server counts
        // That makes 18.9 seconds since Register but 9.9 since Update, so the room is still live;
        // 0.2 more gives 10.1 and it expires.
        clock.Now += TimeSpan.FromSeconds(9.9);
        Assert.Equal(["Praça@a:1"], await Open());
        clock.Now += TimeSpan.FromSeconds(0.2);
        Assert.Empty(await Open());
        Assert.Null(await dir.Find("Praça"));
        // forgotten, not just hidden: a returning server starts from what it sends
        await dir.Heartbeat("a:1", []);
        Assert.Empty(await Open());
    }
}
