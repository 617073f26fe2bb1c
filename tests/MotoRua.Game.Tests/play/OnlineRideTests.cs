using MotoRua.Engine;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Game.Tests;

/// <summary>Two and three games in one room: spawn, remote copies, quitting and losing the connection.</summary>
public sealed class OnlineRideTests
{
    // Every player object and ride object of a game, own and remote.
    private static List<MotoInstantiate> Players(GameFixture game) => game.Scene.FindAll<MotoInstantiate>();

    private static MotoInstantiate Remote(GameFixture game) => Players(game).Single(p => !p.PV!.IsMine);
    private static MotoInstantiate Own(GameFixture game) => Players(game).Single(p => p.PV!.IsMine);

    [Fact]
    public void A_rider_who_joins_sees_the_other_linked_as_a_remote_copy_and_loses_it_when_they_quit()
    {
        using var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        games.GoOnline(a, "Ana");
        games.EnterRoom(a, "Praça");
        games.GoOnline(b, "Bruno");
        games.EnterRoom(b, "Praça");

        foreach (var g in games.Games) Assert.Equal(2, Players(g).Count);
        var remote = Remote(b);
        var ride = remote.moto!;
        // Linked by the buffered call: the ride hangs under its player object, the rider animated by it.
        Assert.Same(remote.Node, ride.Node.Parent);
        Assert.Same(ride, ride.GetComponent<MotoReferences>()!.player!.GetComponent<MotoAnimation>()!.motoController);
        // A remote copy shows, it does not simulate.
        Assert.False(ride.GetComponent<MobileController>()!.Enabled);
        Assert.False(ride.GetComponent<MotoFuel>()!.Enabled);
        Assert.False(ride.GetComponent<MotoCluster>()!.Enabled);
        Assert.All(ride.GetComponent<MotoReferences>()!.motoRbs, body => Assert.True(body.IsKinematic));
        Assert.True(ride.GetComponent<MotoSynchronization>()!.Enabled);
        // Traffic and fines go by our own motorbike only.
        Assert.Equal(MotoSynchronization.RemoteTag, ride.Node.Tag);
        Assert.Equal(TrafficPlayer.Tag, Own(b).moto!.Node.Tag);
        // Its player object shows neither camera nor HUD; the own one does.
        var logic = remote.GetComponent<CentralLogic>()!;
        Assert.False(logic.MyCamera!.ActiveSelf);
        Assert.False(logic.MyCanvas!.ActiveSelf);
        Assert.True(Own(b).GetComponent<CentralLogic>()!.MyCanvas!.ActiveSelf);
        Assert.NotNull(Own(b).moto);
        // Online the ride cannot stand still: the pause menu offers no replay, and only the own ride records.
        var pause = Own(b).uiManager!.pauseMenu!;
        OnlineGames.In(b, () => { pause.Pause(); pause.WatchReplay(); return 0; });
        Assert.False(pause.replayButton!.ActiveSelf);
        Assert.Null(OnlineGames.In(b, () => ReplayPlayer.Instance!.Playing));
        OnlineGames.In(b, () => { pause.Resume(); return 0; });
        Assert.Null(ride.GetComponent<ReplayRecorder>()!.Take);
        Assert.NotNull(Own(b).moto!.GetComponent<ReplayRecorder>()!.Take);

        // A quits: back on the room list, still online; B no longer has A's objects.
        OnlineGames.In(a, () => { Own(a).GetComponent<CentralLogic>()!.QuitGame(); return 0; });
        games.Run(0.3f);
        Assert.Single(Players(b));
        Assert.Single(b.Scene.FindAll<MotoController>());
        Assert.Empty(Players(a));
        Assert.Empty(a.Scene.FindAll<MotoController>());
        Assert.True(OnlineGames.In(a, () => GameManager.isOnline && MenuManager.Instance!.rooms!.ActiveSelf && MenuManager.Instance.menuCanvas!.ActiveSelf));
        // A's own ride is kept for its replay, out of sight; home shows "Ver replay".
        var kept = OnlineGames.In(a, () => ReplayPlayer.Instance!.Kept);
        Assert.NotNull(kept);
        Assert.False(kept.Root.IsDestroyed || kept.Root.ActiveInHierarchy);
        Assert.True(OnlineGames.In(a, () => { MenuManager.Instance!.OpenHome(); return MenuManager.Instance.replayButton!.ActiveInHierarchy; }));
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void On_a_lossy_link_a_rider_rides_leaves_and_joins_again_without_being_dropped()
    {
        // 5 % of streams lost, everything up to 100 ms late: the ride's streams overtake its creation.
        using var games = new OnlineGames(2, new ServerOptions(), new LinkFaults(Loss: 0.05, MinDelay: 0, MaxDelay: 6, Seed: 7));
        var (a, b) = (games[0], games[1]);
        a.Host.StartAt("online");
        b.Host.StartAt("online");
        games.Run(1f);
        foreach (var (game, name) in new[] { (a, "Ana"), (b, "Bia") })
            OnlineGames.In(game, () =>
            {
                Lobby.Instance!.nameInput!.Text = name;
                Lobby.Instance.SaveName();
                return 0;
            });
        games.Run(1f);
        games.EnterRoom(a, "Praça");
        games.Run(1f);
        for (int round = 0; round < 4; round++)
        {
            games.EnterRoom(b, "Praça");
            games.Run(1f);
            b.Input.Press(Key.W);
            games.Run(1f);
            b.Input.Release(Key.W);
            Assert.Equal(2, a.Scene.FindAll<MotoController>().Count);
            OnlineGames.In(b, () => { Own(b).GetComponent<CentralLogic>()!.QuitGame(); return 0; });
            games.Run(0.5f);
            Assert.True(OnlineGames.In(b, () => GameManager.isOnline && MenuManager.Instance!.rooms!.ActiveSelf));
        }
        // No message of theirs was held against them, let alone enough to drop one.
        Assert.Equal(0, games.Server.Stats.Dropped);
        Assert.DoesNotContain(games.ServerLog.Lines, l => l.Contains("dropped peer"));
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    private static MotoController RideOf(GameFixture game, string name) =>
        game.Scene.FindAll<NameTag>().Single(t => t.nameText!.Value == name).GetComponent<MotoController>()!;

    [Fact]
    public void A_late_joiner_sees_every_rider_linked_and_named_and_a_fallen_one_lying_through_the_stream()
    {
        using var games = new OnlineGames(3);
        var (a, b, c) = (games[0], games[1], games[2]);
        games.GoOnline(a, "Ana");
        games.EnterRoom(a, "Praça");
        games.GoOnline(b, "Bia");
        games.EnterRoom(b, "Praça");

        // A crashes: the call throws A's rider off on every copy.
        OnlineGames.In(a, () => { Own(a).moto!.motoStatus!.OnImpact(30f); return 0; });
        games.Run(0.2f);
        Assert.True(Own(a).moto!.motoStatus!.dislodged);
        Assert.True(Remote(b).moto!.motoStatus!.dislodged);

        // C joins while A lies on the road: the crash call is not replayed, the stream's flag says it.
        games.GoOnline(c, "Caio");
        games.EnterRoom(c, "Praça");
        Assert.Equal(3, Players(c).Count);
        foreach (var player in Players(c).Where(p => !p.PV!.IsMine))
        {
            Assert.NotNull(player.moto);
            Assert.Same(player.Node, player.moto!.Node.Parent);
        }
        Assert.True(RideOf(c, "Ana").motoStatus!.dislodged);
        Assert.False(RideOf(c, "Bia").motoStatus!.dislodged);

        // Labels: the other riders' names show, never one's own.
        foreach (var g in games.Games)
        {
            var tags = g.Scene.FindAll<NameTag>();
            Assert.Equal(3, tags.Count);
            Assert.All(tags, t => Assert.Equal(!t.PV!.IsMine, t.nameCanvas!.ActiveSelf));
        }
        Assert.Equal(["Ana", "Bia"], c.Scene.FindAll<NameTag>().Where(t => !t.PV!.IsMine).Select(t => t.nameText!.Value).Order());

        // A is seated again after the safety time, and the others see it.
        games.Run(MotoStatus.SafetyTime + 1f);
        Assert.False(RideOf(c, "Ana").motoStatus!.dislodged);
        Assert.False(RideOf(b, "Ana").motoStatus!.dislodged);
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void Offline_no_name_label_shows()
    {
        using var game = new GameFixture();
        game.Tick();
        game.Host.StartAt("play");
        game.Run(0.2f);
        Assert.False(game.Scene.FindFirst<NameTag>()!.nameCanvas!.ActiveSelf);
        Assert.False(game.Scene.FindFirst<MotoSynchronization>()!.Enabled);
    }

    [Fact]
    public void A_lost_connection_returns_home_offline_with_the_ride_cleaned_up()
    {
        using var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        games.GoOnline(a, "Ana");
        games.EnterRoom(a, "Praça");
        games.GoOnline(b, "Bia");
        games.EnterRoom(b, "Praça");
        a.Input.Press(Key.Up);
        games.Run(1f);
        // Online, the service is polled before the fixed steps and sent to after the late pass.
        Assert.Contains("network receive", a.Scene.Stages.Names(FramePoint.BeforeFixedSteps));
        Assert.Contains("network send", a.Scene.Stages.Names(FramePoint.AfterLateUpdate));

        games.Links[0].Vanish();
        games.Run(0.3f);
        var menu = OnlineGames.In(a, () => MenuManager.Instance!);
        Assert.True(menu.home!.ActiveSelf && menu.menuCanvas!.ActiveSelf);
        Assert.False(OnlineGames.In(a, () => GameManager.isOnline));
        Assert.Null(OnlineGames.In(a, () => OnlineSession.Current));
        Assert.DoesNotContain("network receive", a.Scene.Stages.Names(FramePoint.BeforeFixedSteps));
        Assert.Empty(a.Scene.FindAll<MotoController>());
        Assert.Empty(Players(a));
        // The other rider stays, without A.
        Assert.Single(Players(b));
        // Offline again, a ride starts as before.
        OnlineGames.In(a, () => { menu.PlayOffline(); return 0; });
        games.Run(0.5f);
        Assert.Single(a.Scene.FindAll<MotoController>());
        Assert.Equal(0, a.Log.ErrorCount);
    }
}
