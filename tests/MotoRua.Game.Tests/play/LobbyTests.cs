/*
 * Exercises the online menu at two levels. Tests on a single GameFixture call the Lobby directly
 * and feed it room lists by hand; tests on OnlineGames run whole games against an in-memory
 * server, where lists, joins and disconnects come from real traffic. Lobby, menu and online flag
 * are reached through statics, so with several games they are read inside OnlineGames.In, which
 * makes that game's scene current first. Online actions need frames run afterwards before their
 * result can be checked.
 */
using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game.Tests;

/// <summary>The online menu: the name asked once, the player limit, the room list and its buttons.</summary>
public sealed class LobbyTests
{
    /// <summary>
    /// Only the lookup needs the game's scene to be current; the menu it returns is then used
    /// directly.
    /// </summary>
    private static MenuManager Menu(GameFixture game) => OnlineGames.In(game, () => MenuManager.Instance!);

    [Fact]
    public void The_name_is_asked_on_the_first_visit_only_also_after_a_restart()
    {
        // Both OnlineGames below store their preferences here; the first is disposed before the
        // second opens, so the folder is what carries the name across the restart.
        string folder = Directory.CreateTempSubdirectory("motorua-test-").FullName;
        using (var games = new OnlineGames(1, folder))
        {
            var game = games[0];
            game.Host.StartAt("online");
            Assert.True(Menu(game).loadingServer!.ActiveSelf);
            games.Run(0.2f);
            Assert.True(Menu(game).nameSet!.ActiveSelf);
            Assert.True(OnlineGames.In(game, () => GameManager.isOnline));
            var lobby = OnlineGames.In(game, () => Lobby.Instance!);
            // The field keeps what the room service keeps, so what is typed is what the others see.
            Assert.Equal(Lobby.NameLimit, lobby.nameInput!.CharacterLimit);
            lobby.nameInput.Text = "Carla Motoqueira da Zona Leste";
            // The 30 typed characters are cut to 24 in the field itself, before saving, which
            // leaves "Carla Motoqueira da Zona".
            Assert.Equal(24, lobby.nameInput.Text.Length);
            // In takes a function that returns a value, so an action hands back an unused 0.
            OnlineGames.In(game, () => { lobby.SaveName(); return 0; });
            Assert.True(Menu(game).rooms!.ActiveSelf);
            games.Run(0.1f);
            Assert.Equal("Carla Motoqueira da Zona", OnlineGames.In(game, () => lobby.namePlayer));

            // Leaving online goes home, offline; the next visit goes straight to the rooms.
            OnlineGames.In(game, () => { Menu(game).CancelOnline(); return 0; });
            games.Run(0.1f);
            Assert.True(Menu(game).home!.ActiveSelf);
            Assert.False(OnlineGames.In(game, () => GameManager.isOnline));
            games.GoOnline(game);
            Assert.True(Menu(game).rooms!.ActiveSelf);
        }
        using (var restarted = new OnlineGames(1, folder))
        {
            var game = restarted[0];
            // StartAt is used instead of GoOnline, because GoOnline would fill in and save a name
            // by itself if the name page showed.
            game.Host.StartAt("online");
            restarted.Run(0.2f);
            Assert.True(Menu(game).rooms!.ActiveSelf);
            Assert.Equal("Carla Motoqueira da Zona", OnlineGames.In(game, () => Lobby.Instance!.namePlayer));
        }
    }

    [Fact]
    public void The_player_limit_starts_at_four_and_stops_at_twelve_and_two()
    {
        using var game = new GameFixture();
        var lobby = Lobby.Instance!;
        Assert.Equal((4, "Jogadores: 4"), (lobby.maxPlayers, lobby.maxPlayersText!.Value));
        // Eight presses go from 4 to 12; the last two must change nothing.
        for (int i = 0; i < 10; i++) lobby.MorePlayers();
        Assert.Equal((12, "Jogadores: 12"), (lobby.maxPlayers, lobby.maxPlayersText.Value));
        // Ten presses go from 12 down to 2; the last two must change nothing.
        for (int i = 0; i < 12; i++) lobby.MinusPlayer();
        Assert.Equal((2, "Jogadores: 2"), (lobby.maxPlayers, lobby.maxPlayersText.Value));
    }

    /// <summary>
    /// The three flags of RoomInfo are, in order, removed, open and visible, so this is an ordinary
    /// listed room.
    /// </summary>
    private static RoomInfo Open(string name, int players, int max = 4) => new(name, false, true, true, players, max);

    /// <summary>
    /// Labels are read in child order, so comparing the array checks the order of the buttons as
    /// well as their text.
    /// </summary>
    private static string[] Buttons(Lobby lobby) =>
        lobby.roomPanel!.Children.Select(c => c.GetComponent<EnterRoom>()!)
            .Select(e => $"{e.RoomNameText!.Value} {e.playersText!.Value}").ToArray();

    [Fact]
    public void The_room_list_keeps_places_drops_removed_rooms_keeps_closed_ones_and_rebuilds_every_button()
    {
        using var game = new GameFixture();
        game.Tick();
        var lobby = Lobby.Instance!;
        lobby.OnRoomListUpdate([Open("Praça", 1), Open("Centro", 2, 8), Open("Porto", 1)]);
        Assert.Equal(["Praça 1/4", "Centro 2/8", "Porto 1/4"], Buttons(lobby));
        // Praça's button is taken before the next update, so its destruction can be checked
        // afterwards.
        var first = lobby.roomPanel!.GetChild(0);

        lobby.OnRoomListUpdate([
            Open("Centro", 3, 8),                         // changed: keeps its place
            new RoomInfo("Praça", true, true, true, 0, 4), // removed: goes
            new RoomInfo("Porto", false, false, true, 4, 4), // closed: keeps its earlier entry
            new RoomInfo("Cais", false, true, false, 1, 4),  // hidden and new: not listed
            Open("Feira", 1, 12),                          // new: at the end
        ]);
        // Porto still reads 1/4 although the update said 4/4: an entry for a closed room does not
        // overwrite the listed one.
        Assert.Equal(["Centro 3/8", "Porto 1/4", "Feira 1/12"], Buttons(lobby));
        Assert.True(first.IsDestroyed);
        Assert.Equal(["Centro", "Porto", "Feira"], lobby.avaliableRooms.Select(r => r.Name));
        // Names are matched with case, so "centro" is not "Centro".
        Assert.Null(lobby.FindRoom("centro"));
        Assert.NotNull(lobby.FindRoom("Centro"));
    }

    [Fact]
    public void A_room_button_joins_its_room_and_creating_a_listed_name_joins_it_too()
    {
        using var games = new OnlineGames(3);
        games.GoOnline(games[0], "Ana");
        games.EnterRoom(games[0], "Praça", maxPlayers: 6);
        games.GoOnline(games[1], "Bia");
        var lobby = OnlineGames.In(games[1], () => Lobby.Instance!);
        Assert.Equal(["Praça 1/6"], Buttons(lobby));
        // The list is a column of buttons: a click on one joins its room.
        games[1].Click(lobby.roomPanel!.GetChild(0));
        games.Run(0.3f);
        Assert.Equal(2, games.Server.ActorCount);
        // A third rider types the same name on the creation page: that joins the room, whatever limit it asks.
        games.GoOnline(games[2], "Caio");
        Assert.Equal(["Praça 2/6"], Buttons(OnlineGames.In(games[2], () => Lobby.Instance!)));
        games.EnterRoom(games[2], "Praça", maxPlayers: 2);
        // One room with three riders shows that the third joined the existing one; had the limit
        // of 2 typed there applied, the room would already have been full.
        Assert.Equal(1, games.Server.RoomCount);
        Assert.Equal(3, games[2].Scene.FindAll<MotoInstantiate>().Count);
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void A_long_room_list_scrolls_under_the_wheel_and_an_empty_one_says_so()
    {
        using var game = new GameFixture();
        game.Tick();
        var lobby = Lobby.Instance!;
        var menu = MenuManager.Instance!;
        menu.OpenRooms();
        lobby.OnRoomListUpdate([]);
        Assert.True(lobby.noRoomsHint!.ActiveSelf);
        lobby.OnRoomListUpdate([.. Enumerable.Range(1, 20).Select(i => Open($"Sala {i}", 1))]);
        Assert.False(lobby.noRoomsHint.ActiveSelf);
        game.Tick();
        game.Tick();
        // The nodes are copied to a list once, so the same first and last rows are compared before
        // and after scrolling.
        var rows = lobby.roomPanel!.Children.ToList();
        Assert.True(rows[0].ActiveSelf);
        // Rows outside the visible part of the list are switched off, which is how the test tells
        // what is in view.
        Assert.False(rows[^1].ActiveSelf);
        // The wheel over the list brings the last rooms into view.
        game.Input.MoveMouse(lobby.roomPanel.GetComponent<RectTransform>()!.ScreenRect.Center);
        for (int i = 0; i < 40; i++)
        {
            game.Input.Scroll(-1f);
            game.Tick();
        }
        game.Tick();
        Assert.False(rows[0].ActiveSelf);
        Assert.True(rows[^1].ActiveSelf);
    }

    [Fact]
    public void A_server_gone_mid_ride_sends_everyone_home_and_its_rooms_are_not_listed_after_it_restarts()
    {
        using var games = new OnlineGames(2);
        games.GoOnline(games[0], "Ana");
        games.EnterRoom(games[0], "Centro");
        games.GoOnline(games[1], "Bia");
        Assert.Equal(["Centro 1/4"], Buttons(OnlineGames.In(games[1], () => Lobby.Instance!)));

        // The members are told of the shutdown, and the new server starts without rooms on the
        // same network.
        games.RestartServer();
        games.Run(0.2f);
        foreach (var g in games.Games) Assert.True(Menu(g).home!.ActiveSelf);
        // Online again, on the new server: "Centro" is gone with the old one.
        games.GoOnline(games[1]);
        Assert.Empty(Buttons(OnlineGames.In(games[1], () => Lobby.Instance!)));
        Assert.True(OnlineGames.In(games[1], () => Lobby.Instance!.noRoomsHint!.ActiveSelf));
    }

    [Fact]
    public void A_room_that_closed_while_the_player_rode_elsewhere_is_not_listed_when_they_come_back()
    {
        using var games = new OnlineGames(2);
        games.GoOnline(games[0], "Ana");
        games.EnterRoom(games[0], "Praça");
        games.GoOnline(games[1], "Bia");
        games.EnterRoom(games[1], "Centro");
        // Ana leaves: "Praça" empties and closes while Bia rides in "Centro".
        OnlineGames.In(games[0], () => { games[0].Scene.FindAll<CentralLogic>().Single().QuitGame(); return 0; });
        // Gives the server frames to handle Ana's leaving and close the empty room before Bia
        // comes back.
        games.Run(0.3f);
        OnlineGames.In(games[1], () => { games[1].Scene.FindAll<CentralLogic>().Single().QuitGame(); return 0; });
        games.Run(0.3f);
        // Quitting a ride leads to the room list, not home, so the list is checked without going
        // online again.
        Assert.True(Menu(games[1]).rooms!.ActiveSelf);
        Assert.Empty(Buttons(OnlineGames.In(games[1], () => Lobby.Instance!)));
    }

    [Fact]
    public void The_room_list_lets_a_saved_name_be_changed_and_its_cancel_goes_back_to_the_rooms()
    {
        using var games = new OnlineGames(2);
        games.GoOnline(games[0], "Ana");
        var ana = games[0];
        var lobby = OnlineGames.In(ana, () => Lobby.Instance!);
        var menu = lobby.menu!;
        Press(ana, menu.rooms!, "Mudar nome");
        Assert.True(menu.nameSet!.ActiveSelf);
        Assert.Equal("Ana", lobby.nameInput!.Text);
        // Cancelling keeps the name and the connection.
        Press(ana, menu.nameSet, "Cancelar");
        games.Run(0.1f);
        Assert.True(menu.rooms!.ActiveSelf);
        Assert.True(OnlineGames.In(ana, () => GameManager.isOnline));

        Press(ana, menu.rooms, "Mudar nome");
        // Typing replaces the whole text; nothing is kept until Confirmar is pressed.
        lobby.nameInput.Text = "Ana Paula";
        Press(ana, menu.nameSet, "Confirmar");
        Assert.True(menu.rooms.ActiveSelf);
        games.EnterRoom(ana, "Praça");
        // The others see the new name over her, and it is the one kept.
        games.GoOnline(games[1], "Bia");
        games.EnterRoom(games[1], "Praça");
        games.Run(0.3f);
        // Bia's scene holds her own tag as well as Ana's, so the check looks for the new name
        // among them.
        var tags = OnlineGames.In(games[1], () => games[1].Scene.FindAll<NameTag>().Select(t => t.nameText!.Value).ToArray());
        Assert.Contains("Ana Paula", tags);
        // Read from Ana's stored preferences rather than from the lobby, to show that the change
        // was kept.
        Assert.Equal("Ana Paula", OnlineGames.In(ana, () => PrefKeys.NamePlayer("").Read(ana.Scene.Prefs)));
    }

    // A page shown this frame is laid out in the next one: wait a frame, then click.
    private static void Press(GameFixture game, Node page, string label)
    {
        game.Tick();
        // The search stays inside the given page and goes by node name, taking the first match; a
        // label that is not there throws.
        game.Click(page.GetComponentsInChildren<Button>().First(b => b.Node.Name == label).Node);
    }
}
