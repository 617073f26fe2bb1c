/*
 * Plays one pose through a town ride and checks its hint at each stage: hidden with no pose, shown
 * while waiting, hidden during the wheelie, shown again after it.
 */
namespace MotoRua.Game.Tests;

/// <summary>The HUD tells the player that a chosen stunt pose waits for a wheelie.</summary>
public sealed class PoseHintTests
{
    [Fact]
    public void The_hint_shows_while_a_chosen_pose_waits_for_its_wheelie_and_goes_once_it_is_done()
    {
        using var town = new TownRide();
        var hud = town.Hud;
        var hint = hud.poseHint!;
        town.Game.Tick();
        Assert.False(hint.ActiveSelf);

        hud.EmPeNoBanco();
        // The throttle stays held to the end of the test.
        town.Hold(hud.Accelerate);
        town.Game.Run(1f);
        Assert.True(hint.ActiveSelf, "a pose switched on while riding normally says nothing");
        Assert.Equal("Empine para fazer a manobra", hint.GetComponent<Engine.Text>()!.Value);

        town.Hold(hud.wheelie);
        Assert.True(town.RunUntil(() => town.Moto.wheelieConfig.isOnWheelie, 3f), "no wheelie");
        // RunUntil stops as soon as the state flips, so the HUD gets further frames to react.
        town.Game.Tick();
        town.Game.Tick();
        Assert.False(hint.ActiveSelf, "the hint stays while the pose is done");

        town.Hold(hud.wheelie, false);
        Assert.True(town.RunUntil(() => !town.Moto.wheelieConfig.isOnWheelie, 5f));
        town.Game.Tick();
        Assert.True(hint.ActiveSelf);
        // The same call a second time switches the pose off.
        hud.EmPeNoBanco();
        town.Game.Tick();
        Assert.False(hint.ActiveSelf, "the hint outlives the pose");
    }
}
