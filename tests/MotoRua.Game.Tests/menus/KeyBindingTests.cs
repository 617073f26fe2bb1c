using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>Choosing the driving keys on the settings page, storing them, and riding with them.</summary>
public sealed class KeyBindingTests
{
    [Fact]
    public void A_key_does_one_thing_Esc_cannot_be_given_and_the_choice_survives_a_reload()
    {
        var log = Log.CreateCapturing();
        var prefs = new PreferenceStore(Directory.CreateTempSubdirectory("motorua-keys-").FullName, log);
        var keys = KeyBindings.Load(prefs, log);
        Assert.Equal(Key.Space, keys.Get(KeyBindings.RevLimiter, 0));
        // W moves from the throttle to the wheelie; the throttle keeps its alternative.
        Assert.True(keys.Set(KeyBindings.Wheelie, 1, Key.W));
        Assert.Equal(Key.None, keys.Get(KeyBindings.Accelerate, 0));
        Assert.Equal(Key.Up, keys.Get(KeyBindings.Accelerate, 1));
        Assert.False(keys.Set(KeyBindings.Brake, 0, Key.Escape));
        Assert.Equal(Key.S, keys.Get(KeyBindings.Brake, 0));
        keys.Save(prefs);
        Assert.Equal("W", prefs.GetString("KeyWheelieAlt", ""));
        Assert.Equal("None", prefs.GetString("KeyAccelerate", ""));

        var again = KeyBindings.Load(prefs, log);
        foreach (var action in KeyBindings.Actions)
            for (int slot = 0; slot < 2; slot++)
                Assert.Equal(keys.Get(action, slot), again.Get(action, slot));
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData("Banana", "KeyBrake", "S")]
    [InlineData("Escape", "KeyBrake", "S")]
    [InlineData("999", "KeyBrake", "S")]
    [InlineData("W", "KeyBrake", "None")]
    public void A_damaged_or_doubled_stored_key_falls_back_and_is_logged(string stored, string key, string expected)
    {
        var log = Log.CreateCapturing();
        var prefs = new PreferenceStore(Directory.CreateTempSubdirectory("motorua-keys-").FullName, log);
        prefs.SetString(key, stored);
        var keys = KeyBindings.Load(prefs, log);
        Assert.Equal(expected, keys.Get(KeyBindings.Brake, 0).ToString());
        // W stays the throttle's: the first action listed keeps a doubled key.
        Assert.Equal(Key.W, keys.Get(KeyBindings.Accelerate, 0));
        Assert.Equal(1, log.ErrorCount);
    }

    private static void Tap(GameFixture game, Key key)
    {
        game.Input.Tap(key);
        game.Tick();
        game.Tick();
    }

    [Fact]
    public void A_key_chosen_on_the_settings_page_drives_the_next_ride_and_restore_defaults_brings_W_back()
    {
        using var game = new GameFixture();
        game.Tick();
        var menu = MenuManager.Instance!;
        menu.OpenSettings();
        game.Tick();
        var settings = game.Host.Settings!;
        // Every action is listed, the rev limiter on Space.
        Assert.Equal("Corte", KeyBindings.Actions[5].Label);
        Assert.Equal("Espaço", settings.textoTeclas[5, 0]!.Value);

        var throttle = settings.textoTeclas[0, 0]!.Node.Parent!;
        game.Click(throttle);
        Assert.Equal(Settings.WaitingForKey, settings.textoTeclas[0, 0]!.Value);
        // Esc while waiting leaves the key as it was and stays on the page.
        Tap(game, Key.Escape);
        Assert.Equal("W", settings.textoTeclas[0, 0]!.Value);
        Assert.True(menu.settings!.ActiveSelf);
        game.Click(throttle);
        Tap(game, Key.I);
        Assert.Equal("I", settings.textoTeclas[0, 0]!.Value);
        Assert.Equal("I", PrefKeys.KeyBinding("Accelerate", 0, Key.W).Read(game.Scene.Prefs));

        menu.PlayOffline();
        game.Run(0.5f);
        var moto = game.Scene.FindFirst<MotoInstantiate>()!.moto!;
        game.Input.Press(Key.W);
        game.Run(1f);
        game.Input.Release(Key.W);
        Assert.True(moto.fakeSpeed < 2f, $"W still rides: {moto.fakeSpeed:0.0}");
        game.Input.Press(Key.I);
        game.Run(1.5f);
        game.Input.Release(Key.I);
        Assert.True(moto.fakeSpeed > 5f, $"I does not ride: {moto.fakeSpeed:0.0}");

        settings.RestoreDefaultKeys();
        Assert.Equal("W", settings.textoTeclas[0, 0]!.Value);
        Assert.Equal("W", PrefKeys.KeyBinding("Accelerate", 0, Key.W).Read(game.Scene.Prefs));
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
