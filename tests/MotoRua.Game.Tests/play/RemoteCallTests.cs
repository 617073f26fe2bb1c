/*
 * Calls RemoteCalls.Dispatch directly on nodes of a running game to check which calls get through,
 * then checks in a two-player room that a rider's chosen character reaches someone who joins
 * later. The first test depends on its order: the error count carries over from the refused calls
 * to the accepted one, which comes last because it throws the rider off. The second sets the skin
 * before either player enters the room.
 */
using MotoRua.Net.Protocol;

namespace MotoRua.Game.Tests;

/// <summary>Remote calls reach the handler of their name, with the arguments it takes, or nothing.</summary>
public sealed class RemoteCallTests
{
    [Fact]
    public void A_call_runs_only_a_marked_handler_of_its_name_with_matching_arguments()
    {
        using var game = new GameFixture();
        game.Tick();
        game.Host.StartAt("play");
        game.Run(0.2f);
        var status = game.Scene.FindFirst<MotoStatus>()!;
        var ride = status.Node;

        // Arguments of other types, or too many: logged and dropped, the game goes on.
        RemoteCalls.Dispatch(ride, "RpcJumpMoto", [NetValue.Of(1)], game.Log);
        RemoteCalls.Dispatch(ride, "RpcJumpMoto", [NetValue.Of(true), NetValue.Of(true)], game.Log);
        Assert.False(status.dislodged);
        Assert.Equal(2, game.Log.ErrorCount);
        // A single log line has to name both the type sent, Int, and the type the handler takes,
        // Boolean.
        Assert.Contains(game.Log.Lines, l => l.Contains("call \"RpcJumpMoto\"") && l.Contains("(Int)") && l.Contains("(Boolean)"));

        // A public operation that is no handler cannot be reached from the network.
        int quits = game.Scene.FindAll<CentralLogic>().Count;
        RemoteCalls.Dispatch(game.Scene.FindFirst<CentralLogic>()!.Node, "QuitGame", [], game.Log);
        Assert.Equal(quits, game.Scene.FindAll<CentralLogic>().Count(c => !c.Node.IsDestroyed));
        Assert.Contains(game.Log.Lines, l => l.Contains("\"QuitGame\"") && l.Contains("no handler"));

        RemoteCalls.Dispatch(ride, "RpcJumpMoto", [NetValue.Of(true)], game.Log);
        Assert.True(status.dislodged);
        // Still 2: the refused QuitGame was logged without counting as an error, and the accepted
        // call added none.
        Assert.Equal(2, game.Log.ErrorCount);
    }

    [Fact]
    public void A_late_joiner_sees_the_character_the_rider_chose()
    {
        using var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        OnlineGames.In(a, () =>
        {
            MenuSkin.Instance!.NextSkin();
            MenuSkin.Instance.SelectSkin();
            return 0;
        });
        int chosen = OnlineGames.In(a, () => MenuSkin.Instance!.GetCurrentSkin);
        Assert.NotEqual(0, chosen);
        games.GoOnline(a, "Ana");
        // Ana's ride exists before Bia connects, so Bia can't have been present when it was
        // created.
        games.EnterRoom(a, "Praça");
        games.GoOnline(b, "Bia");
        games.EnterRoom(b, "Praça");
        var seen = b.Scene.FindAll<PlayerSkin>().Single(s => !s.Node.GetComponent<MotoController>()!.PV!.IsMine);
        var own = a.Scene.FindAll<PlayerSkin>().Single(s => s.Node.GetComponent<MotoController>()!.PV!.IsMine);
        Assert.Equal(own.Current, seen.Current);
        Assert.NotEqual(0, seen.Current);
        Assert.Equal(0, a.Log.ErrorCount + b.Log.ErrorCount);
    }
}
