using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class SpawnTests
{
    private static Node? PlayerObject(GameFixture game) => game.Scene.FindFirst<MotoInstantiate>()?.Node;

    [Fact]
    public void Offline_play_spawns_upright_at_a_spawn_point_and_quitting_returns_home()
    {
        using var game = new GameFixture();
        game.Tick();
        var menu = MenuManager.Instance!;
        var spawns = game.Host.Town.SpawnPoints.Spawns.Select(s => s.Position).ToList();
        var used = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            menu.PlayOffline();
            game.Tick();
            var spawn = PlayerObject(game)!.GetComponent<MotoInstantiate>()!;
            var ride = spawn.moto!;
            Assert.Same(spawn.Node, ride.Parent);
            Assert.Contains(spawns, p => Vector3.Distance(p, ride.Position) < 0.01f);
            Assert.Equal(Quaternion.Identity, ride.Rotation);
            Assert.Same(spawn.mainCamera!.GetComponent<Camera>(), game.Scene.Graphics.MainCamera);
            used.Add(spawns.First(p => Vector3.Distance(p, ride.Position) < 0.01f));
            spawn.Node.GetComponent<CentralLogic>()!.QuitGame();
            game.Tick();
            Assert.Null(PlayerObject(game));
            Assert.True(menu.menuCanvas!.ActiveSelf && menu.home!.ActiveSelf);
        }
        Assert.True(used.Count > 5, $"only {used.Count} spawn points used");

        // Riding a while, the motorbike stays on the road and upright.
        menu.PlayOffline();
        game.Run(2f);
        var bike = PlayerObject(game)!.GetComponent<MotoInstantiate>()!.moto!;
        Assert.InRange(bike.Position.Y, 0.4f, 0.75f);
        Assert.True(Vector3.Dot(bike.Up, Vector3.UnitY) > 0.99f);
        game.Input.Tap(Key.Escape);
        game.Tick();
        game.Tick();
        Assert.Null(PlayerObject(game));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void With_one_spawn_point_every_ride_starts_there()
    {
        using var game = new GameFixture();
        game.Tick();
        var only = game.Host.Town.SpawnPoints.Spawns[3];
        game.Host.Town.SpawnPoints.Spawns = [only];
        for (int i = 0; i < 5; i++)
        {
            MenuManager.Instance!.PlayOffline();
            game.Tick();
            var player = PlayerObject(game)!;
            Assert.True(Vector3.Distance(only.Position, player.GetComponent<MotoInstantiate>()!.moto!.Position) < 0.01f);
            player.GetComponent<CentralLogic>()!.QuitGame();
            game.Tick();
        }
    }

    [Fact]
    public void SwitchMoto_removes_the_ride_and_leaves_the_camera_where_it_was()
    {
        using var game = new GameFixture();
        game.Tick();
        MenuManager.Instance!.PlayOffline();
        game.Tick();
        var spawn = PlayerObject(game)!.GetComponent<MotoInstantiate>()!;
        var ride = spawn.moto!;
        var cameraPose = spawn.mainCamera!.Position;
        spawn.SwitchMoto();
        game.Tick();
        Assert.True(ride.IsDestroyed);
        Assert.Null(spawn.mainCamera.Parent);
        Assert.Equal(cameraPose, spawn.mainCamera.Position);
    }

    [Fact]
    public void Online_a_remote_copy_hides_its_camera_and_HUD_spawns_nothing_and_the_link_call_attaches()
    {
        using var game = new GameFixture();
        game.Tick();
        var scene = game.Scene;
        var player = scene.Templates.Get(PlayerTemplate.TemplateName);
        try
        {
            GameManager.isOnline = true;
            var remote = scene.Instantiate(new Template("remote", root =>
            {
                player.Build(root);
                root.GetComponent<NetworkView>()!.IsMine = false;
            }), Vector3.Zero, Quaternion.Identity);
            game.Tick();
            var logic = remote.GetComponent<CentralLogic>()!;
            Assert.False(logic.MyCamera!.ActiveSelf);
            Assert.False(logic.MyCanvas!.ActiveSelf);
            Assert.Null(remote.GetComponent<MotoInstantiate>()!.moto);

            var bike = scene.CreateNode("remote bike");
            bike.AddComponent<NetworkView>().ViewId = 42;
            remote.GetComponent<MotoInstantiate>()!.ReferenteMotorbike(42);
            Assert.Same(remote, bike.Parent);
            remote.GetComponent<MotoInstantiate>()!.ReferenteMotorbike(43);
            Assert.Same(bike, remote.GetComponent<MotoInstantiate>()!.moto);
        }
        finally
        {
            GameManager.isOnline = false;
        }
    }
}
