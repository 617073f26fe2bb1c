using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>
/// Two games in one process, as the online tests will run several clients: each scene keeps its own
/// single instances, play state and stored choices, frame after frame, while both ride.
/// </summary>
public sealed class TwoGamesTests
{
    private sealed record Seen(GameManager? Manager, bool Online, MenuManager? Menu, MenuGarage? Garage, SpawnPoints? Spawns, RewardAds? Ads);

    // What the game's rules read, with the given scene running.
    private static Seen SeenFrom(GameFixture game)
    {
        using var entered = game.Scene.Enter();
        return new Seen(GameManager.Instance, GameManager.isOnline, MenuManager.Instance, MenuGarage.Instance, SpawnPoints.Instance, RewardAds.instance);
    }

    private static void AssertOwn(GameFixture game, Seen seen, bool online)
    {
        Assert.Same(game.Host.GameManager, seen.Manager);
        Assert.Equal(online, seen.Online);
        Assert.Same(game.Scene.FindFirst<MenuManager>(), seen.Menu);
        Assert.Same(game.Scene.FindFirst<MenuGarage>(), seen.Garage);
        Assert.Same(game.Host.Town.SpawnPoints, seen.Spawns);
        Assert.Same(game.Scene, seen.Ads?.Scene);
    }

    [Fact]
    public void Two_hosts_ride_side_by_side_and_neither_sees_the_others_state_or_choices()
    {
        using var online = new GameFixture(seed: 3);
        using var offline = new GameFixture(seed: 4);
        GameFixture[] both = [online, offline];
        foreach (var game in both) game.Tick();

        // The second game picks another motorbike; the first keeps the default.
        using (offline.Scene.Enter())
        {
            MenuGarage.Instance!.NextMotorbike();
            MenuGarage.Instance.SelectMotorbike();
        }
        foreach (var game in both) game.Host.StartAt("play");
        foreach (var game in both) game.Tick();
        // Riding, the first game goes online (the ride spawned offline stays its own copy).
        using (online.Scene.Enter()) GameManager.isOnline = true;
        foreach (var game in both) game.Input.Press(Key.Up);
        for (int frame = 0; frame < 180; frame++)
            foreach (var game in both) game.Tick();

        var seenOnline = SeenFrom(online);
        var seenOffline = SeenFrom(offline);
        AssertOwn(online, seenOnline, online: true);
        AssertOwn(offline, seenOffline, online: false);
        Assert.NotSame(seenOnline.Manager, seenOffline.Manager);

        foreach (var game in both)
        {
            var moto = game.Scene.FindFirst<MotoInstantiate>()!.moto!;
            Assert.True(moto.fakeSpeed > 20f, $"rode at only {moto.fakeSpeed}");
            game.Scene.Prefs.Save();
        }
        Assert.Equal(0, new PreferenceStore(online.PrefsFolder, Log.CreateCapturing()).GetInt(PrefKeys.SelectedMotorbike.Key, 0));
        Assert.NotEqual(0, new PreferenceStore(offline.PrefsFolder, Log.CreateCapturing()).GetInt(PrefKeys.SelectedMotorbike.Key, 0));
        Assert.Equal(0, online.Log.ErrorCount + offline.Log.ErrorCount);
    }
}
