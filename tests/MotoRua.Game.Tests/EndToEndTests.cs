using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>
/// One session as a player has it, through the booted scene and the pointer only: home page, offline
/// ride, crash and recovery, back to the menu, a changed choice, and the choice still there after a
/// restart on the same preference folder.
/// </summary>
public sealed class EndToEndTests
{
    private static Button ButtonOn(Node page, string label) =>
        page.GetComponentsInChildren<Button>().First(b => b.Node.Name == label);

    // A page shown this frame is laid out in the next one: wait a frame, then click.
    private static void Press(GameFixture game, Node page, string label)
    {
        game.Tick();
        game.Click(ButtonOn(page, label).Node);
    }

    private static Vector2 CentreOf(Node node) => node.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static Node? PlayerObject(GameFixture game) => game.Scene.FindFirst<MotoInstantiate>()?.Node;

    [Fact]
    public void A_session_rides_crashes_recovers_quits_and_its_choices_survive_a_restart()
    {
        string folder;
        using (var game = new GameFixture(seed: 7))
        {
            folder = game.PrefsFolder;
            game.Scene.Graphics.ScreenSize = new Vector2(1280, 720);
            game.Tick();
            var menu = MenuManager.Instance!;
            Assert.True(menu.menuCanvas!.ActiveSelf);
            Assert.Equal([menu.home], menu.Pages.Where(p => p is { ActiveSelf: true }));

            // Jogar, then Offline, by the mouse.
            Press(game, menu.home!, "Jogar");
            Press(game, menu.EscolherModo!, "Offline");
            Assert.False(menu.menuCanvas.ActiveSelf);
            var player = PlayerObject(game)!;
            var spawn = player.GetComponent<MotoInstantiate>()!;
            var moto = spawn.moto!;
            var ride = moto.Node;
            Assert.Same(player, ride.Parent);
            var start = ride.Position;
            Assert.Contains(game.Host.Town.SpawnPoints.Spawns,
                s => Vector2.Distance(new(s.Position.X, s.Position.Z), new(start.X, start.Z)) < 0.05f);
            var hud = player.GetComponentInChildren<UiManager>()!;
            Assert.Same(moto, hud.motoController);
            Assert.Same(hud.Accelerate, moto.mobileController!.Accelerate);
            var rider = ride.GetComponent<MotoReferences>()!.player!;
            Assert.Same(moto, rider.GetComponent<MotoAnimation>()!.motoController);
            Assert.Same(rider.GetComponent<PlayerReferences>(), spawn.mainCamera!.target);
            Assert.Same(spawn.mainCamera.GetComponent<Camera>(), game.Scene.Graphics.MainCamera);

            // 30 s of riding by touch: three rounds of throttle, then the brake held down to a stop and on into reverse.
            game.Tick();
            var status = moto.motoStatus!;
            var body = ride.GetComponent<RigidBody>()!;
            float travelled = 0f, top = 0f;
            var last = ride.Position;
            for (int frame = 0; frame < 30 * 60; frame++)
            {
                if (frame % 600 == 0) game.Input.Touch(1, CentreOf(hud.Accelerate!.Node));
                if (frame % 600 == 180) { game.Input.EndTouch(1); game.Input.Touch(2, CentreOf(hud.brake!.Node)); }
                if (frame % 600 == 599) game.Input.EndTouch(2);
                game.Tick();
                travelled += Vector3.Distance(last, ride.Position);
                last = ride.Position;
                top = MathF.Max(top, body.Velocity.Length());
            }
            Assert.True(travelled > 60f, $"rode only {travelled:0} m");
            Assert.InRange(top, 10f, 30f);
            Assert.False(status.dislodged);
            AssertInTown(game, ride);

            // Full throttle with the left arrow held turns the motorbike into the kerb and the houses on the left.
            game.Input.Touch(1, CentreOf(hud.Accelerate!.Node));
            game.Input.Touch(3, CentreOf(hud.left!.Node));
            for (int frame = 0; frame < 15 * 60 && !status.dislodged; frame++) game.Tick();
            Assert.True(status.dislodged, "steering into the houses never threw the rider off");
            Assert.True(hud.left.isPressed && hud.Accelerate.isPressed);
            game.Input.EndTouch(1);
            game.Input.EndTouch(3);
            Assert.Null(rider.Parent);

            // The rider is seated again within the safety time and the controller has the motorbike back.
            int seated = 0;
            while (status.dislodged && seated++ < MotoStatus.SafetyTime * 60 + 60) game.Tick();
            Assert.False(status.dislodged);
            Assert.NotNull(rider.Parent);
            Assert.Same(ride, rider.GetComponentInParent<MotoController>()?.Node);
            Assert.True(moto.Enabled);
            AssertInTown(game, ride);
            // What the player sees a moment later: the town, with no overlay left over the view.
            game.Run(1.5f);
            Assert.Empty(RecoveryTests.FullScreenOverlays(game.Scene));

            // Back to the menu by the HUD's menu button and the pause menu: the player object goes, the home page comes
            // back, the ride kept out of sight for its replay.
            Press(game, player, "Menu");
            Assert.True(game.Scene.Paused);
            Press(game, player, "Sair para o menu");
            game.Tick();
            Assert.False(game.Scene.Paused);
            Assert.True(player.IsDestroyed && moto.IsDestroyed && !ride.ActiveInHierarchy);
            Assert.Same(ride, ReplayPlayer.Instance!.Kept!.Root);
            Assert.Null(PlayerObject(game));
            Assert.True(menu.menuCanvas.ActiveSelf && menu.home!.ActiveSelf);

            // Garage: the next motorbike is unlocked by watching the house ad to its end.
            var garage = MenuGarage.Instance!;
            Assert.Equal(0, garage.CurrentIndex);
            Press(game, menu.home, "Garagem");
            Press(game, menu.garage!, ">");
            Assert.Equal(1, garage.CurrentIndex);
            game.Run(2f);
            Press(game, menu.garage!, "Desbloquear (anúncio)");
            var ad = game.Scene.FindFirst<HouseAdView>()!;
            Assert.True(ad.IsVisible);
            game.Run(6f);
            game.Click(ad.CloseButton.Node);
            Assert.False(ad.IsVisible);
            Assert.Equal(garage.GetCurrentMotorbike.ID, game.Scene.Prefs.GetInt(PrefKeys.SelectedMotorbike.Key, 0));
            Assert.True(garage.selectedButton!.ActiveSelf);
            Press(game, menu.garage!, "Voltar");

            // Settings: one step up in quality, and the joystick instead of the arrows.
            Press(game, menu.home, "Configurações");
            Press(game, menu.settings!, ">");
            // The switches are the unnamed buttons, one a row: quality, shadows, controls, ...
            game.Click(menu.settings!.GetComponentsInChildren<Button>().Where(b => b.Node.Name == "Button").ElementAt(2).Node);
            Assert.Equal(2, game.Scene.Graphics.Quality.Level);
            Assert.Equal(0, game.Log.ErrorCount);
        }

        // A new run on the same folder finds both choices.
        using (var again = new GameFixture(folder, seed: 7))
        {
            again.Tick();
            Assert.Equal(1, MenuGarage.Instance!.GetCurrentMotorbike.ID);
            Assert.Equal(2, again.Scene.Graphics.Quality.Level);
            Assert.False(again.Host.Settings!.isArrow);
            Assert.Equal(1, again.Scene.Prefs.GetInt(PrefKeys.Controls.Key, 0));
        }
        Directory.Delete(folder, recursive: true);
    }

    private static void AssertInTown(GameFixture game, Node ride)
    {
        var bounds = game.Host.Town.Layout.Bounds;
        var p = ride.Position;
        Assert.True(p.X > bounds.MinX && p.X < bounds.MaxX && p.Z > bounds.MinZ && p.Z < bounds.MaxZ && MathF.Abs(p.Y) < 2f, $"the ride left the town: {p}");
    }
}
