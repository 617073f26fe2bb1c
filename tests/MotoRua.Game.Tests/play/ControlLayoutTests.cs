/*
 * Rides a town motorbike with fixed key presses under control 0 and control 1 and compares what
 * reaches the controller, then works the wheelie button of control 1 with the mouse. RideByKeys
 * builds a fresh TownRide on each call, so nothing carries over from one layout to the other.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>Keys ride the same in both on-screen layouts, and the joystick layout has a wheelie button.</summary>
public sealed class ControlLayoutTests
{
    // W, then A, then D, then Shift with W: what the controller makes of it after each phase.
    private static List<(float Steer, float Lean, float Raw, bool Wheelie)> RideByKeys(int control)
    {
        using var town = new TownRide(control: control);
        town.Moto.states.isViewing = true; // hold the motorbike still: only the input is under test
        var keys = town.Game.Input;
        var trace = new List<(float, float, float, bool)>();
        void Phase(float seconds)
        {
            town.Game.Run(seconds);
            // Sampled once at the end of each phase, so the list holds five entries: 0 for W, 1
            // for A, 2 for D, 3 for Shift and 4 with everything released.
            trace.Add((town.Moto.customSteerAxis, town.Moto.customLeanAxis, town.Moto.rawCustomAccelerationAxis, town.Moto.wheelieInput));
        }
        keys.Press(Key.W);
        Phase(0.5f);
        keys.Press(Key.A);
        Phase(0.2f);
        keys.Release(Key.A);
        keys.Press(Key.D);
        Phase(0.5f);
        keys.Release(Key.D);
        keys.Press(Key.LeftShift);
        Phase(0.3f);
        keys.Release(Key.LeftShift);
        keys.Release(Key.W);
        Phase(0.3f);
        return trace;
    }

    [Fact]
    public void Keys_steer_lean_and_wheelie_the_same_in_the_joystick_layout_as_with_the_arrows()
    {
        var arrows = RideByKeys(0);
        var joystick = RideByKeys(1);
        Assert.Equal(arrows, joystick);
        // Equal traces alone would also pass if no key did anything, so this checks real steering
        // both ways and a wheelie.
        Assert.True(arrows[1].Steer < -0.5f && arrows[2].Steer > 0.5f && arrows[3].Wheelie, $"the keys did not steer or lift the front: {string.Join(", ", arrows)}");
    }

    [Fact]
    public void In_the_joystick_layout_one_mouse_press_on_the_wheelie_button_pulls_a_wheelie()
    {
        using var town = new TownRide(control: 1);
        var hud = town.Hud;
        Assert.False(hud.wheelie!.Node.ActiveSelf);
        var button = hud.joystickWheelie!;
        Assert.True(button.ActiveSelf && hud.analog!.Node.ActiveSelf);
        Assert.Equal("Empinar", button.GetComponentInChildren<Text>()!.Value);

        town.Game.Input.MoveMouse(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        town.Game.Tick();
        town.Game.Input.MouseDown();
        Assert.True(town.RunUntil(() => town.Moto.wheelieConfig.isOnWheelie, 4f), "no wheelie from the on-screen button");
        // The visible button is joystickWheelie, yet the press shows up on hud.wheelie, whose own
        // node was asserted hidden above.
        Assert.True(hud.wheelie.isPressed);
        town.Game.Input.MouseUp();
        town.Game.Tick();
        Assert.False(hud.wheelie.isPressed);
    }
}
