using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class GameHostTests
{
    [Fact]
    public void Boots_offline_and_keeps_choices_across_a_restart()
    {
        string folder;
        using (var game = new GameFixture())
        {
            folder = game.PrefsFolder;
            game.Run(1f);
            Assert.Same(game.Host.GameManager, GameManager.Instance);
            Assert.False(GameManager.isOnline);
            Assert.Equal(60, game.Scene.Time.FrameCount);
            Assert.Equal(100, game.Scene.Time.FixedStepCount);
            game.Scene.Prefs.SetInt("Quality", 2);
            game.Input.Press(Key.W);
            game.Run(0.1f);
            Assert.Equal(1f, game.Scene.Input.GetAxis("Vertical"));
        }
        using (var again = new GameFixture(folder))
        {
            Assert.Equal(2, again.Scene.Prefs.GetInt("Quality", 1));
            Assert.Equal(0, again.Log.ErrorCount);
        }
        Directory.Delete(folder, true);
    }

    // The window opens with the stored choices while the game is built on a thread of its own, then the game is
    // handed over: what the window opened with must be what the first frame applies, and the game's look-ups
    // must find the built scene's objects on the window's thread.
    [Theory]
    [InlineData(null, null, 1, false)]
    [InlineData(2, 1, 2, true)]
    [InlineData(7, 0, 2, false)]
    [InlineData(-3, 0, 0, false)]
    public void A_game_built_on_another_thread_opens_with_the_choices_its_first_frame_applies(int? storedQuality, int? storedFullscreen, int quality, bool fullscreen)
    {
        var stored = new List<(string, int)>();
        if (storedQuality is int q) stored.Add(("Quality", q));
        if (storedFullscreen is int f) stored.Add(("Fullscreen", f));
        string folder = GameFixture.FolderWith([.. stored]);
        using (var host = GameHost.Open(new GameHostOptions { PrefsFolder = folder, Seed = 1, Log = Log.CreateCapturing(), ThrowOnCallbackError = true }))
        {
            Assert.Equal(quality, host.StoredQuality);
            Assert.Equal(fullscreen, host.StoredFullscreen);
            var builder = new Thread(() => host.Build());
            builder.Start();
            builder.Join();
            host.Tick(GameFixture.Frame);
            Assert.Equal(quality, host.Scene.Graphics.Quality.Level);
            Assert.Equal(fullscreen, host.Scene.Graphics.Fullscreen);
            Assert.Same(host.GameManager, GameManager.Instance);
            Assert.NotNull(MenuManager.Instance?.home);
            Assert.Throws<InvalidOperationException>(() => host.Build());
        }
        Directory.Delete(folder, true);
    }
}
