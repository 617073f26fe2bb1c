/*
 * Checks what the player sees in each view of a ride and after a crash. The first test starts an
 * offline ride from the menu and switches the view by key and by on-screen button, both acting on
 * the same camera flag. The second uses a town ride and compares the HUD's readout with the speed
 * that the controller still holds once the rider is off.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The ride's views as the player switches them: the chase view with its readout, and first person with the dashboard.</summary>
public sealed class RideViewTests
{
    [Fact]
    public void The_view_key_and_button_switch_to_first_person_and_back_and_the_readout_shows_only_in_the_chase_view()
    {
        using var game = new GameFixture();
        game.Tick();
        MenuManager.Instance!.PlayOffline();
        game.Run(0.5f);
        var spawn = game.Scene.FindFirst<MotoInstantiate>()!;
        var hud = spawn.uiManager!;
        var camera = spawn.mainCamera!;
        Assert.True(hud.speedReadout!.ActiveInHierarchy);
        // Standing still after the spawn, the gear reads "N" and not a number.
        Assert.Equal("N", hud.gearText!.Value);

        game.Input.Tap(Key.C);
        game.Run(0.2f);
        Assert.True(camera.isFirstPerson);
        Assert.Equal(PlayerCamera.FirstPersonFieldOfView, camera.GetComponent<Camera>()!.FieldOfView);
        Assert.False(hud.speedReadout.ActiveInHierarchy);
        // The dashboard rides in front of the first-person camera, lit.
        var cluster = spawn.moto!.Node.GetComponent<MotoCluster>()!;
        Assert.True(cluster.cluster!.ActiveInHierarchy);
        var toDash = cluster.cluster.Position - camera.Node.Position;
        // A positive dot product with the camera's forward direction means that the dashboard lies
        // ahead of it.
        Assert.True(System.Numerics.Vector3.Dot(toDash, camera.Node.Forward) > 0f, "the dashboard is behind the first-person camera");

        game.Click(hud.Node.Find("Câmera")!);
        Assert.False(camera.isFirstPerson);
        Assert.True(hud.speedReadout.ActiveInHierarchy);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Thrown_off_the_readout_follows_the_wreck_down_to_0_instead_of_keeping_the_impact_speed()
    {
        using var town = new TownRide(7);
        town.CrashIntoTheHouses();
        var hud = town.Hud;
        town.Game.Tick();
        Assert.Equal("N", hud.gearText!.Value);
        // The wait is capped at SafetyTime, and dislodged must still be true afterwards, or the
        // readout would no longer be that of a wreck.
        Assert.True(town.RunUntil(() => town.Chassis.Velocity.Length() < 0.2f, MotoStatus.SafetyTime), "the wreck never came to rest");
        town.Game.Tick();
        Assert.True(town.Status.dislodged);
        // This is a precondition for the next check: a "0" on the readout proves something only
        // while the controller itself still holds 5 or more.
        Assert.True(town.Moto.fakeSpeed >= 5f, $"the controller held {town.Moto.fakeSpeed:0} at the impact: the test no longer shows the fault");
        Assert.Equal("0", hud.speedText!.Value);
        Assert.Equal("N", hud.gearText!.Value);
    }
}
