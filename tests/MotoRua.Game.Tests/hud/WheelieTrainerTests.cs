using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class WheelieTrainerTests
{
    [Theory]
    // chosen (-1 none), rides started before, on
    [InlineData(-1, 0, true)]
    [InlineData(-1, WheelieTrainer.FirstRides - 1, true)]
    [InlineData(-1, WheelieTrainer.FirstRides, false)]
    [InlineData(1, 40, true)]
    [InlineData(0, 0, false)]
    public void The_trainer_is_on_for_the_first_rides_unless_the_player_chose(int chosen, int rides, bool on)
    {
        var prefs = new PreferenceStore(Directory.CreateTempSubdirectory("motorua-test-").FullName, Log.CreateCapturing());
        if (chosen >= 0) PrefKeys.WheelieTrainer.Write(prefs, chosen);
        PrefKeys.RidesStarted.Write(prefs, rides);
        Assert.Equal(on, WheelieTrainer.IsOn(prefs));
    }

    [Fact]
    public void The_settings_page_says_the_trainer_is_off_once_the_first_rides_are_over_in_the_same_session()
    {
        using var game = new GameFixture();
        game.Tick();
        var settings = MenuManager.Instance!.GetComponent<Settings>()!;
        Assert.Equal("Sim", settings.textoTreino!.Value);
        // Rides started since the page last looked, without the player touching the switch.
        PrefKeys.RidesStarted.Write(game.Scene.Prefs, WheelieTrainer.FirstRides);
        MenuManager.Instance.OpenSettings();
        game.Tick();
        Assert.Equal("Não", settings.textoTreino.Value);
        Assert.Equal(-1, PrefKeys.WheelieTrainer.Read(game.Scene.Prefs));
    }

    [Fact]
    public void On_a_first_ride_the_bar_shows_the_pitch_while_a_wheelie_runs_and_the_settings_switch_takes_it_off()
    {
        using var town = new TownRide();
        var hud = town.Hud;
        var trainer = hud.GetComponent<WheelieTrainer>()!;
        Assert.True(trainer.On);
        Assert.Equal(1, PrefKeys.RidesStarted.Read(town.Game.Scene.Prefs));
        Assert.False(trainer.gauge!.ActiveSelf);

        LiftTheFront(town);
        Assert.True(trainer.gauge.ActiveSelf);
        // The marker sits where the pitch is between level (left end) and going over (right end).
        float noseUp = -town.Moto.wheelieConfig.wheelieInclination;
        float expected = (noseUp / -MotoController.WheeliePitchLimit - 0.5f) * trainer.width;
        Assert.Equal(expected, trainer.marker!.AnchoredPosition.X, 1f);
        bool balanced = noseUp is >= WheelieTrainer.BalanceFrom and <= WheelieTrainer.BalanceTo;
        Assert.Equal(balanced ? WheelieTrainer.InBalance : WheelieTrainer.OffBalance, trainer.markerImage!.Color);

        // Switched off on the settings page: gone at once, and stored for the next rides.
        MenuManager.Instance!.GetComponent<Settings>()!.ChangeTrainer();
        town.Game.Tick();
        Assert.False(trainer.gauge.ActiveSelf);
        Assert.Equal(0, PrefKeys.WheelieTrainer.Read(town.Game.Scene.Prefs));
        Assert.Equal("Não", MenuManager.Instance.GetComponent<Settings>()!.textoTreino!.Value);

        town.Hold(hud.wheelie, false);
        town.Hold(hud.Accelerate, false);
        Assert.True(town.RunUntil(() => !town.Moto.wheelieConfig.isOnWheelie, 5f));
        Assert.False(trainer.gauge.ActiveSelf);
    }

    [Fact]
    public void Thrown_off_mid_wheelie_the_bar_goes_with_the_stunt_counter_and_stays_gone_while_the_wreck_lies()
    {
        using var town = new TownRide();
        var hud = town.Hud;
        var trainer = hud.GetComponent<WheelieTrainer>()!;
        LiftTheFront(town);
        Assert.True(trainer.gauge!.ActiveSelf);

        town.Moto.motoStatus!.dislodged = true;
        for (int frame = 0; frame < 120 && town.Status.dislodged; frame++)
        {
            town.Game.Tick();
            Assert.False(trainer.gauge.ActiveSelf, $"the bar shows over the wreck {frame} frames after the throw");
        }
    }

    // Up to speed, then the front lifted well into a wheelie, held.
    private static void LiftTheFront(TownRide town)
    {
        town.Hold(town.Hud.Accelerate);
        town.Game.Run(1.5f);
        town.Hold(town.Hud.wheelie);
        Assert.True(town.RunUntil(() => town.Moto.wheelieConfig.wheelieInclination < -20f, 3f), "no wheelie");
        town.Game.Tick();
    }
}
