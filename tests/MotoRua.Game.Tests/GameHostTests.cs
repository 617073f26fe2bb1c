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
}
