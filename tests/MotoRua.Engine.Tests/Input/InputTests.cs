/*
 * Checks how the scene's input turns what a backend reports into per-frame key, mouse, axis and
 * gamepad state. Setup puts a FakeInput behind a new scene; a test then changes the fake, calls
 * Tick to make one frame pass, and reads scene.Input. Changes made between two ticks therefore
 * show up together in the next frame, and the "down" and "up" answers hold for one frame only.
 * HeldOnly stands in for a backend that reports held keys but queues no presses.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Input;

public class InputTests
{
    private static (Scene, FakeInput) Setup()
    {
        var scene = new Scene();
        var fake = new FakeInput();
        scene.Input.Backend = fake;
        return (scene, fake);
    }

    [Fact]
    public void Held_pressed_and_released_follow_the_frames()
    {
        var (scene, fake) = Setup();
        var input = scene.Input;
        fake.Press(Key.Up);
        scene.Tick(0.016f);
        Assert.True(input.GetKeyDown(Key.Up) && input.GetKey(Key.Up) && !input.GetKeyUp(Key.Up));
        // A second frame with nothing new: the key stays held, but its press is over.
        scene.Tick(0.016f);
        Assert.True(input.GetKey(Key.Up) && !input.GetKeyDown(Key.Up));
        fake.Release(Key.Up);
        scene.Tick(0.016f);
        Assert.True(input.GetKeyUp(Key.Up) && !input.GetKey(Key.Up));
        scene.Tick(0.016f);
        Assert.False(input.GetKeyUp(Key.Up));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_seen_down_held_and_up_in_that_frame()
    {
        var (scene, fake) = Setup();
        // Press and release both fall between two ticks. If only the state at the end of the frame
        // counted, a quick tap would be lost.
        fake.Tap(Key.Space);
        scene.Tick(0.016f);
        Assert.True(scene.Input.GetKeyDown(Key.Space));
        Assert.True(scene.Input.GetKey(Key.Space));
        Assert.True(scene.Input.GetKeyUp(Key.Space));
        scene.Tick(0.016f);
        Assert.False(scene.Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_key_seen_held_without_a_queued_press_still_counts_as_pressed_once()
    {
        var (scene, _) = Setup();
        var backend = new HeldOnly();
        // Replaces the fake from Setup before the first tick, so only this backend is polled.
        scene.Input.Backend = backend;
        backend.Held = Key.Backspace;
        scene.Tick(0.016f);
        Assert.Equal(new[] { Key.Backspace }, scene.Input.KeysPressed);
        scene.Tick(0.016f);
        // The key is still held, so the press must come from the change between frames and not be
        // repeated each frame.
        Assert.Empty(scene.Input.KeysPressed);
        Assert.True(scene.Input.GetKey(Key.Backspace));
    }

    private sealed class HeldOnly : IInputBackend
    {
        public Key Held;
        public void Poll(InputSnapshot frame)
        {
            // Emptied first, so the snapshot holds exactly this one key whatever it held before
            // the poll.
            frame.Held.Clear();
            frame.Held.Add(Held);
        }
    }

    /// <summary>
    /// Opposite keys cancel to 0, up is positive on "Vertical", and an unknown axis name reads 0
    /// even with a key down instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, "Horizontal", 1)]
    [InlineData(new[] { Key.A }, "Horizontal", -1)]
    [InlineData(new[] { Key.Left, Key.Right }, "Horizontal", 0)]
    [InlineData(new[] { Key.W }, "Vertical", 1)]
    [InlineData(new[] { Key.Down }, "Vertical", -1)]
    [InlineData(new[] { Key.Down }, "Nope", 0)]
    public void Named_axes_read_arrows_and_WASD(Key[] keys, string axis, float expected)
    {
        var (scene, fake) = Setup();
        foreach (var k in keys) fake.Press(k);
        scene.Tick(0.016f);
        Assert.Equal(expected, scene.Input.GetAxis(axis));
    }

    [Fact]
    public void Gamepad_stick_drives_the_axes_when_no_key_does_with_a_dead_zone()
    {
        var (scene, fake) = Setup();
        fake.GamepadConnected = true;
        fake.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        fake.SetGamepadAxis(GamepadAxis.LeftY, -0.8f); // pushed up
        scene.Tick(0.016f);
        // A deflection of 0.1 falls inside the dead zone and reads as exactly 0.
        Assert.Equal(0f, scene.Input.GetAxis("Horizontal"));
        // The stick's Y is negative when pushed up, so the sign is turned to match the keys. The
        // value is not rescaled for the dead zone: 0.8 stays 0.8.
        Assert.Equal(0.8f, scene.Input.GetAxis("Vertical"), 4);
        fake.Press(Key.S);
        scene.Tick(0.016f);
        // The stick is still at 0.8, yet the key wins outright: -1, not the sum of -0.2.
        Assert.Equal(-1f, scene.Input.GetAxis("Vertical"));
        fake.SetGamepadButton(GamepadButton.South, true);
        scene.Tick(0.016f);
        Assert.True(scene.Input.GetGamepadButtonDown(GamepadButton.South));
        scene.Tick(0.016f);
        Assert.False(scene.Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(scene.Input.GetGamepadButton(GamepadButton.South));
    }

    [Fact]
    public void Mouse_delta_and_buttons()
    {
        var (scene, fake) = Setup();
        fake.MoveMouse(new(100, 100));
        scene.Tick(0.016f);
        // The first position has nothing before it to compare with, so it must not appear as a
        // jump of (100, 100).
        Assert.Equal(System.Numerics.Vector2.Zero, scene.Input.MouseDelta);
        fake.MoveMouse(new(130, 90));
        fake.MouseDown(1);
        scene.Tick(0.016f);
        Assert.Equal(new System.Numerics.Vector2(30, -10), scene.Input.MouseDelta);
        Assert.True(scene.Input.GetMouseButtonDown(1) && scene.Input.GetMouseButton(1));
        // A button that was never pressed reads false, without an exception for its high index.
        Assert.False(scene.Input.GetMouseButton(7));
    }
}
