/*
 * Plays rides from the home menu in a headless game and checks where the motorbike starts, what it
 * is wired to and what is left once it goes. A test builds a GameFixture, ticks once so that
 * MenuManager.Instance can be used, calls PlayOffline and ticks again before reading the spawned
 * ride through PlayerObject. Leaving a ride likewise shows only after a tick. The online test
 * instead builds the player template itself and sets the static GameManager.isOnline, which it
 * must put back.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class SpawnTests
{
    /// <summary>
    /// Null when the scene holds no MotoInstantiate, which is how the tests tell that a ride has
    /// been left.
    /// </summary>
    private static Node? PlayerObject(GameFixture game) => game.Scene.FindFirst<MotoInstantiate>()?.Node;

    /// <summary>
    /// Distance over the ground: height is dropped, so a motorbike a little below its spawn point
    /// still matches it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Runs_without_a_seed_draw_their_own_and_start_from_different_spawn_points()
    {
        var seeds = new HashSet<int>();
        var starts = new HashSet<Vector3>();
        for (int run = 0; run < 6; run++)
        {
            using var game = new GameFixture(seed: null);
            game.Tick();
            MenuManager.Instance!.PlayOffline();
            game.Tick();
            seeds.Add(game.Host.Seed);
            starts.Add(PlayerObject(game)!.GetComponent<MotoInstantiate>()!.moto!.Node.Position);
        }
        // Seeds must all differ, but starts need only two distinct values, since different seeds
        // may pick the same spawn point.
        Assert.Equal(6, seeds.Count);
        Assert.True(starts.Count > 1, "six runs all started on the same street");
    }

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
            var ride = spawn.moto!.Node;
            Assert.Same(spawn.Node, ride.Parent);
            // Single throws unless exactly one spawn point lies within 5 cm, so a start between
            // points or on two at once fails here.
            var at = spawns.Single(p => Flat(p, ride.Position) < 0.05f);
            Assert.InRange(ride.Position.Y, at.Y - 0.1f, at.Y + 0.01f);
            // Measured from the identity rotation, so a turned heading fails as well as a tilt.
            Assert.True(MathEx.Angle(Quaternion.Identity, ride.Rotation) < 1f);
            Assert.Same(spawn.mainCamera!.GetComponent<Camera>(), game.Scene.Graphics.MainCamera);
            Assert.NotNull(spawn.mainCamera.target);
            used.Add(at);
            spawn.Node.GetComponent<CentralLogic>()!.QuitGame();
            game.Tick();
            Assert.Null(PlayerObject(game));
            Assert.True(menu.menuCanvas!.ActiveSelf && menu.home!.ActiveSelf);
        }
        Assert.True(used.Count > 5, $"only {used.Count} spawn points used");

        // Standing, the motorbike settles upright on the road; the HUD's throttle (held by the up key) rides it.
        menu.PlayOffline();
        game.Run(2f);
        var link = PlayerObject(game)!.GetComponent<MotoInstantiate>()!;
        var bike = link.moto!.Node;
        Assert.InRange(bike.Position.Y, 0.25f, 0.45f);
        // A dot product of 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(bike.Up, Vector3.UnitY) > 0.98f);
        // The HUD and the motorbike must share one throttle object, or the key held below would
        // never reach the ride.
        Assert.Same(link.uiManager!.Accelerate, link.moto.mobileController!.Accelerate);
        Assert.Same(link.moto, link.uiManager.motoController);
        var start = bike.Position;
        game.Input.Press(Key.Up);
        game.Run(2f);
        game.Input.Release(Key.Up);
        // Five metres in the two seconds held is an average of 2.5 m/s in a straight line.
        Assert.True(Flat(start, bike.Position) > 5f, $"rode {Flat(start, bike.Position):0.0} m");
        Assert.True(Vector3.Distance(link.mainCamera!.Node.Position, bike.Position) < 12f);
        // Esc pauses; the pause menu's last entry leaves the ride.
        game.Input.Tap(Key.Escape);
        game.Tick();
        game.Tick();
        Assert.NotNull(PlayerObject(game));
        // Each key gets its own tick, so the three Tabs count as separate moves; the number
        // depends on the order of the menu's entries.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Enter })
        {
            game.Input.Tap(key);
            game.Tick();
        }
        game.Tick();
        Assert.Null(PlayerObject(game));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void With_one_spawn_point_every_ride_starts_there()
    {
        using var game = new GameFixture();
        game.Tick();
        // Index 3 needs a town with at least four spawn points.
        var only = game.Host.Town.SpawnPoints.Spawns[3];
        game.Host.Town.SpawnPoints.Spawns = [only];
        for (int i = 0; i < 5; i++)
        {
            MenuManager.Instance!.PlayOffline();
            game.Tick();
            var player = PlayerObject(game)!;
            Assert.True(Flat(only.Position, player.GetComponent<MotoInstantiate>()!.moto!.Node.Position) < 0.05f);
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
        var ride = spawn.moto!.Node;
        // Fetched before the switch, because spawn.moto is null afterwards and the rider's
        // destruction is checked separately from the motorbike's.
        var rider = ride.GetComponent<MotoReferences>()!.player!;
        var camera = spawn.mainCamera!;
        camera.ChangeCamera();
        game.Tick();
        var cameraPose = camera.Node.Position;
        spawn.SwitchMoto();
        // Checked before the next tick: the camera must be detached within SwitchMoto itself, as a
        // child of the ride would be destroyed with it.
        Assert.False(camera.isFirstPerson);
        Assert.Null(camera.Node.Parent);
        Assert.Equal(cameraPose, camera.Node.Position);
        game.Tick();
        Assert.True(ride.IsDestroyed && rider.IsDestroyed);
        Assert.Null(spawn.moto);
    }

    [Fact]
    public void Online_a_remote_copy_hides_its_camera_and_HUD_spawns_nothing_and_ignores_a_link_to_an_unknown_ride()
    {
        using var game = new GameFixture();
        game.Tick();
        var scene = game.Scene;
        var player = scene.Templates.Get(PlayerTemplate.TemplateName);
        try
        {
            GameManager.isOnline = true;
            // Wrapping the player template lets IsMine be cleared during the build, before
            // Instantiate returns and the first tick runs.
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

            // A link call naming a ride this client does not have is ignored (the room test links real ones).
            var link = remote.GetComponent<MotoInstantiate>()!;
            link.ReferenteMotorbike(43);
            Assert.Null(link.moto);
        }
        finally
        {
            // The flag is static and outlives this game, so it is reset even when an assertion
            // throws; otherwise later tests would run as online.
            GameManager.isOnline = false;
        }
    }
}
