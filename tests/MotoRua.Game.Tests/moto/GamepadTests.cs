using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The game played with a gamepad through the fake input: menus on the d-pad, the ride on sticks, triggers and face buttons.</summary>
public sealed class GamepadTests
{
    private static void Press(GameFixture game, GamepadButton button)
    {
        game.Input.SetGamepadButton(button, true);
        game.Tick();
        game.Input.SetGamepadButton(button, false);
        game.Tick();
    }

    [Fact]
    public void The_pad_reaches_the_ride_from_the_home_page_rides_steers_wheelies_rev_limits_switches_view_and_pauses()
    {
        using var game = new GameFixture();
        game.Input.GamepadConnected = true;
        game.Tick();
        game.Tick();
        // Home: "Jogar" has the focus; south presses it, then "Offline".
        Press(game, GamepadButton.South);
        Press(game, GamepadButton.South);
        game.Run(0.5f);
        var spawn = game.Scene.FindFirst<MotoInstantiate>()!;
        var moto = spawn.moto!;
        var hud = spawn.uiManager!;

        game.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        game.Run(3f);
        Assert.True(hud.Accelerate!.isPressed);
        Assert.True(moto.fakeSpeed > 15f, $"the trigger rode to {moto.fakeSpeed:0.0}");
        float heading = moto.Node.EulerAngles.Y;
        // Left stick right: steer and lean right, as the on-screen joystick does.
        game.Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        game.Run(0.6f);
        Assert.True(moto.customSteerAxis > 0.9f && moto.customLeanAxis > 0.5f, $"steer {moto.customSteerAxis:0.00}, lean {moto.customLeanAxis:0.00}");
        Assert.InRange(MathEx.Wrap180(moto.Node.EulerAngles.Y - heading), 2f, 120f);
        game.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f); // inside the dead zone: let go
        game.Run(1f);
        Assert.InRange(moto.customSteerAxis, -0.1f, 0.1f);

        game.Input.SetGamepadButton(GamepadButton.South, true);
        game.Input.SetGamepadButton(GamepadButton.West, true);
        game.Run(0.1f);
        Assert.True(moto.wheelieInput);
        Assert.True(hud.revLimiter!.isPressed);
        game.Input.SetGamepadButton(GamepadButton.South, false);
        game.Input.SetGamepadButton(GamepadButton.West, false);
        game.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        game.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        game.Run(0.1f);
        Assert.True(hud.brake!.isPressed && !hud.Accelerate.isPressed);

        Press(game, GamepadButton.North);
        Assert.True(spawn.mainCamera!.isFirstPerson);
        Press(game, GamepadButton.Start);
        Assert.True(hud.pauseMenu!.isPaused && game.Scene.Paused);
        Press(game, GamepadButton.Start);
        Assert.False(hud.pauseMenu.isPaused || game.Scene.Paused);
        // East in the pause menu is "Continuar" too.
        Press(game, GamepadButton.Start);
        Press(game, GamepadButton.East);
        Assert.False(hud.pauseMenu.isPaused);
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
