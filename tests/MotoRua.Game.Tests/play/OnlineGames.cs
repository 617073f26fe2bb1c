using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Game.Tests;

/// <summary>
/// A room server and several whole games in one process over the in-memory network, driven frame by
/// frame: each game ticks as its own current scene, then the server runs.
/// </summary>
public sealed class OnlineGames : IDisposable
{
    private readonly InMemoryNetwork network;
    private readonly ServerOptions options;
    private double now = 1;

    public OnlineGames(int count, params string?[] prefsFolders) : this(count, new ServerOptions(), prefsFolders) { }

    /// <summary>Games on a server run with <paramref name="options"/> (its log is always captured).</summary>
    public OnlineGames(int count, ServerOptions options, params string?[] prefsFolders) : this(count, options, null, prefsFolders) { }

    /// <summary>Games on a network that loses and delays what it carries as <paramref name="faults"/> says (delays in frames).</summary>
    public OnlineGames(int count, ServerOptions options, LinkFaults? faults, params string?[] prefsFolders)
    {
        network = new InMemoryNetwork(faults);
        ServerLog = Log.CreateCapturing();
        options.Log = ServerLog;
        this.options = options;
        Server = StartServer();
        for (int i = 0; i < count; i++) Add(i < prefsFolders.Length ? prefsFolders[i] : null);
    }

    public Log ServerLog { get; }
    public RoomServer Server { get; private set; }

    /// <summary>Shuts the server down, its members told, and starts a fresh one in its place (no rooms).</summary>
    public void RestartServer()
    {
        Server.Shutdown();
        Server = StartServer();
    }

    private RoomServer StartServer()
    {
        var server = new RoomServer(options, network.CreateServer());
        Assert.True(server.Start());
        return server;
    }
    public List<GameFixture> Games { get; } = [];
    public GameFixture this[int i] => Games[i];

    /// <summary>Another game that can go online, booted now and given a first frame.</summary>
    public GameFixture Add(string? prefsFolder = null)
    {
        int index = Games.Count;
        var game = new GameFixture(prefsFolder, seed: index + 1,
            online: log => new OnlineConnection(Connect(index, log), null, "in memory"));
        Games.Add(game);
        game.Tick();
        return game;
    }

    /// <summary>Each game's latest connection, by game.</summary>
    public Dictionary<int, InMemoryClientTransport> Links { get; } = [];

    private RoomClient Connect(int game, Log log)
    {
        var link = Links[game] = network.CreateClient();
        var client = new RoomClient(new RoomSettings(), link, log);
        client.Connect();
        return client;
    }

    /// <summary>One frame of every game, then the server.</summary>
    public void Frame()
    {
        now += GameFixture.Frame;
        foreach (var g in Games) g.Tick();
        Server.Update(now);
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / GameFixture.Frame); i++) Frame();
    }

    /// <summary>Goes online with <paramref name="game"/>, names the rider if asked, and waits for the room list.</summary>
    public void GoOnline(GameFixture game, string? name = null)
    {
        game.Host.StartAt("online");
        Run(0.2f);
        using var _ = game.Scene.Enter();
        var lobby = Lobby.Instance!;
        if (lobby.menu!.nameSet!.ActiveSelf)
        {
            lobby.nameInput!.Text = name ?? "Piloto";
            lobby.SaveName();
        }
        Run(0.1f);
    }

    /// <summary>Creates or joins <paramref name="room"/> from the room creation page and rides in once the spawn ran.</summary>
    public void EnterRoom(GameFixture game, string room, int maxPlayers = 4)
    {
        using (game.Scene.Enter())
        {
            var lobby = Lobby.Instance!;
            lobby.roomInput!.Text = room;
            lobby.maxPlayers = maxPlayers;
            lobby.CreateRoom();
        }
        Run(0.3f);
    }

    /// <summary>Reads something of one game with its scene current.</summary>
    public static T In<T>(GameFixture game, Func<T> read)
    {
        using var _ = game.Scene.Enter();
        return read();
    }

    public void Dispose()
    {
        foreach (var g in Games) g.Dispose();
        Server.Shutdown();
    }
}
