using MotoRua.Engine;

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
        // Its player object shows neither camera nor HUD; the own one does.
        var logic = remote.GetComponent<CentralLogic>()!;
        Assert.False(logic.MyCamera!.ActiveSelf);
        Assert.False(logic.MyCanvas!.ActiveSelf);
        Assert.True(Own(b).GetComponent<CentralLogic>()!.MyCanvas!.ActiveSelf);
        Assert.NotNull(Own(b).moto);

        // A quits: back on the room list, still online; B no longer has A's objects.
        OnlineGames.In(a, () => { Own(a).GetComponent<CentralLogic>()!.QuitGame(); return 0; });
        games.Run(0.3f);
        Assert.Single(Players(b));
        Assert.Single(b.Scene.FindAll<MotoController>());
        Assert.Empty(Players(a));
        Assert.Empty(a.Scene.FindAll<MotoController>());
        Assert.True(OnlineGames.In(a, () => GameManager.isOnline && MenuManager.Instance!.rooms!.ActiveSelf && MenuManager.Instance.menuCanvas!.ActiveSelf));
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }
}
