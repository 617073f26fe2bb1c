/*
 * Checks the single GameManager a scene keeps, the static online flag and the own-copy rule, on
 * bare scenes without a whole game.
 */
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class GameManagerTests
{
    [Fact]
    public void A_second_GameManager_destroys_itself_and_the_flags_stay()
    {
        // Callback errors are thrown here, so a failure inside the duplicate's start-up fails the
        // test instead of only being logged.
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var first = scene.CreateNode("GameManager").AddComponent<GameManager>();
        Assert.Same(first, GameManager.Instance);
        Assert.False(GameManager.isOnline);
        // Both values are moved off their starting state, so a duplicate that reset them would be
        // noticed.
        first.ChangeControl(1);
        GameManager.isOnline = true;

        var dup = scene.CreateNode("GameManager (2)");
        dup.AddComponent<GameManager>();
        scene.Tick(0.01f);
        Assert.True(dup.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.True(GameManager.isOnline);
        Assert.Equal(1, first.currentControl);
        // The flag is static and outlives this scene's objects, so it is put back.
        GameManager.isOnline = false;
    }

    [Fact]
    public void Before_any_online_step_every_object_is_an_own_copy()
    {
        var scene = new Scene(Log.CreateCapturing());
        scene.CreateNode("GameManager").AddComponent<GameManager>();
        var view = scene.CreateNode("bike").AddComponent<NetworkView>();
        // Even a view marked as someone else's counts as own while nothing has gone online, and so
        // does a null view.
        view.IsMine = false;
        Assert.True(GameManager.IsOwnCopy(view));
        Assert.True(GameManager.IsOwnCopy(null));
    }

    [Fact]
    public void A_new_run_of_the_game_gets_a_fresh_instance()
    {
        var old = new Scene(Log.CreateCapturing());
        old.CreateNode("GameManager").AddComponent<GameManager>();
        // The old scene is neither cleared nor disposed, so its manager still exists when the new
        // one must take over Instance.
        var scene = new Scene(Log.CreateCapturing());
        var gm = scene.CreateNode("GameManager").AddComponent<GameManager>();
        Assert.Same(gm, GameManager.Instance);
    }
}
