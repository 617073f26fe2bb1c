using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>Esc during a ride: the pause menu, the ride standing still behind it, the settings from it, and the way out.</summary>
public sealed class PauseMenuTests
{
    private static void Tap(GameFixture game, Key key)
    {
        game.Input.Tap(key);
        game.Tick();
        game.Tick();
    }

    private static (PauseMenu Pause, MotoController Moto) Ride(GameFixture game, float throttleSeconds)
    {
        game.Tick();
        MenuManager.Instance!.PlayOffline();
        game.Run(0.5f);
        var spawn = game.Scene.FindFirst<MotoInstantiate>()!;
        game.Input.Press(Key.W);
        game.Run(throttleSeconds);
        return (spawn.uiManager!.pauseMenu!, spawn.moto!);
    }

    // Online the replay is left out: the buttons close up and the box shrinks round them, as offline.
    [Theory]
    [InlineData(false, new[] { "Continuar", "Configurações", "Ver replay", "Sair para o menu" })]
    [InlineData(true, new[] { "Continuar", "Configurações", "Sair para o menu" })]
    public void The_pause_menu_stacks_its_buttons_without_a_hole(bool online, string[] shown)
    {
        using var games = new OnlineGames(1);
        var game = games[0];
        if (online)
        {
            games.GoOnline(game, "Ana");
            games.EnterRoom(game, "Praça");
        }
        else
        {
            MenuManager.Instance!.PlayOffline();
            games.Run(0.3f);
        }
        var pause = game.Scene.FindAll<MotoInstantiate>().Single(p => p.PV == null || p.PV.IsMine).uiManager!.pauseMenu!;
        OnlineGames.In(game, () => { pause.Pause(); return 0; });
        games.Frame();
        var buttons = pause.buttons.Where(b => b.ActiveInHierarchy).Select(b => b.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.Equal(shown, pause.buttons.Where(b => b.ActiveInHierarchy).Select(b => b.Name));
        var box = pause.box!.GetComponent<RectTransform>()!.ScreenRect;
        // In the box's units: a button is 56 high, 16 apart, the first 100 from the top and 30 left under the last.
        float unit = buttons[0].Height / 56f;
        for (int i = 1; i < buttons.Count; i++) Assert.Equal(16f, (buttons[i].Y - buttons[i - 1].YMax) / unit, 1);
        Assert.Equal(100f, (buttons[0].Y - box.Y) / unit, 1);
        Assert.Equal(30f, (box.YMax - buttons[^1].YMax) / unit, 1);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Esc_pauses_the_ride_where_it_is_and_Continuar_carries_on()
    {
        using var game = new GameFixture();
        var (pause, moto) = Ride(game, 2f);
        var tank = moto.motoFuel!;
        Tap(game, Key.Escape);
        Assert.True(pause.isPaused && game.Scene.Paused);
        Assert.True(pause.layer!.ActiveInHierarchy);
        var at = moto.Node.Position;
        float fuel = tank.fuel, time = game.Scene.Time.Time;
        long steps = game.Scene.Time.FixedStepCount;
        // Throttle still held: nothing moves, burns or ticks on while paused.
        game.Run(3f);
        Assert.Equal(at, moto.Node.Position);
        Assert.Equal(fuel, tank.fuel);
        Assert.Equal(time, game.Scene.Time.Time);
        Assert.Equal(steps, game.Scene.Time.FixedStepCount);
        // The frame-rate readout counts frames, not the held game clock.
        Assert.Equal("FPS: 60", pause.GetComponent<UiManager>()!.fpsText!.Value);
        Assert.True(game.Scene.Audio.Paused);
        Assert.NotEmpty(game.Scene.Audio.Voices);
        Assert.All(game.Scene.Audio.Voices, v => Assert.True(v.Held));
        Assert.Same(pause.layer.GetComponent<FocusScope>(), game.Scene.UI.ActiveScope);
        Assert.Equal("Continuar", game.Scene.UI.Selected!.Node.Name);
        // The view key does nothing behind the menu.
        var view = pause.GetComponent<UiManager>()!.playerCamera!;
        bool firstPerson = view.isFirstPerson;
        Tap(game, Key.C);
        Assert.Equal(firstPerson, view.isFirstPerson);
        game.Input.GamepadConnected = true;
        game.Input.SetGamepadButton(GamepadButton.North, true);
        game.Tick();
        game.Input.SetGamepadButton(GamepadButton.North, false);
        game.Tick();
        Assert.Equal(firstPerson, view.isFirstPerson);

        // Esc again is "Continuar" (and does not pause at once again).
        Tap(game, Key.Escape);
        Assert.False(pause.isPaused || game.Scene.Paused || game.Scene.Audio.Paused);
        Assert.False(pause.layer.ActiveSelf);
        game.Run(1f);
        Assert.True(Vector3.Distance(at, moto.Node.Position) > 1f, "the ride did not carry on");
        Tap(game, Key.C);
        Assert.NotEqual(firstPerson, view.isFirstPerson);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Configuracoes_opens_the_settings_over_the_paused_ride_and_Voltar_comes_back_to_the_pause_menu()
    {
        using var game = new GameFixture();
        var (pause, moto) = Ride(game, 0.5f);
        game.Input.Release(Key.W);
        var menu = MenuManager.Instance!;
        var camera = game.Scene.Graphics.MainCamera;
        Tap(game, Key.Escape);
        // Opened by a key, the pause menu shows its focus at once: one press down reaches "Configurações".
        Assert.True(game.Scene.UI.FocusVisible);
        Tap(game, Key.Down);
        Assert.Equal("Configurações", game.Scene.UI.Selected!.Node.Name);
        Tap(game, Key.Enter);
        Assert.True(menu.settings!.ActiveInHierarchy);
        Assert.False(pause.box!.ActiveSelf);
        // Nothing of the HUD shows through the see-through page.
        var hud = pause.GetComponent<Canvas>()!;
        Assert.DoesNotContain(game.Scene.UI.DrawOrder, rt => rt.Canvas == hud);
        Assert.True(game.Scene.Paused);
        // The ride's camera stays: the menu's camera and display models do not come back.
        Assert.Same(camera, game.Scene.Graphics.MainCamera);
        Assert.False(menu.menuCamera!.ActiveSelf);
        // The page works as from the home page: a choice made here is stored at once.
        game.Host.Settings!.ChangeShadows();
        Assert.Equal(0, PrefKeys.Shadows.Read(game.Scene.Prefs));
        // A key chosen here drives this ride once it carries on.
        game.Host.Settings.ChangeKey(0, 0);
        Tap(game, Key.K);
        // Esc is the page's "Voltar": back to the pause menu, still paused.
        Tap(game, Key.Escape);
        Assert.False(menu.menuCanvas!.ActiveSelf);
        Assert.True(pause.box.ActiveSelf && pause.isPaused && game.Scene.Paused);
        game.Tick();
        Assert.Contains(game.Scene.UI.DrawOrder, rt => rt.Node == pause.box);
        pause.Resume();
        Assert.Equal(Key.K, pause.GetComponent<UiManager>()!.Accelerate!.key);
        pause.Pause();
        // Sair para o menu: home, unpaused, no player object.
        game.Click(pause.box.Find("Sair para o menu")!);
        game.Tick();
        Assert.False(game.Scene.Paused);
        Assert.Null(game.Scene.FindFirst<MotoInstantiate>());
        Assert.True(menu.menuCanvas.ActiveSelf && menu.home!.ActiveSelf);
        Assert.True(moto.IsDestroyed);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_ride_stands_still_while_the_refuel_ad_is_on_screen_and_carries_on_with_a_full_tank()
    {
        using var game = new GameFixture();
        var (pause, moto) = Ride(game, 3f);
        game.Input.Release(Key.W);
        var hud = pause.GetComponent<UiManager>()!;
        var fuel = moto.motoFuel!;
        float before = fuel.fuel;
        Assert.True(RewardAds.instance!.canShowAd, "no ad ready after the ride's first seconds");
        float speed = moto.rb.Velocity.Length();
        Assert.True(speed > 5f);

        // "Abastecer" mid-ride: the house ad covers the screen, and the ride under it waits, engine sound too.
        game.Click(hud.adsBtn!.Node);
        var house = (HouseAdProvider)game.Scene.Ads!;
        Assert.True(house.IsShowing);
        var at = moto.Node.Position;
        game.Run(house.Settings.AdLength + 0.5f);
        Assert.True(house.RewardGranted);
        Assert.True(Vector3.Distance(at, moto.Node.Position) < 0.01f, $"the ride went {Vector3.Distance(at, moto.Node.Position):0.0} m under the ad");
        Assert.True(game.Scene.Paused && game.Scene.Audio.Paused);
        Assert.False(pause.isPaused);

        // Fechar: the ride carries on where it was, at its speed, with the tank filled.
        game.Click(game.Scene.FindFirst<HouseAdView>()!.CloseButton.Node);
        game.Run(0.3f);
        Assert.False(game.Scene.Paused);
        Assert.True(fuel.fuel > before);
        Assert.True(moto.rb.Velocity.Length() > speed * 0.7f);
        Assert.True(Vector3.Distance(at, moto.Node.Position) > 1f);
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
