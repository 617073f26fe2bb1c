using MotoRua.Engine;

namespace MotoRua.Game;

// The keyboard path of a motorbike without on-screen controls, and what counts as a held pedal.
public sealed partial class MotoController
{
    private void ReadKeyboard()
    {
        var input = Scene.Input;
        float u = Scene.Time.UnscaledDeltaTime;
        float horizontal = KeyAxis(input.GetAxisRaw("Horizontal"));
        float vertical = KeyAxis(input.GetAxisRaw("Vertical"));
        customSteerAxis = MobileInput.KeySmooth(horizontal, customSteerAxis, steerControls.X, steerControls.Y, u);
        customAccelerationAxis = MobileInput.KeySmooth(vertical, customAccelerationAxis, 1f, 1f, u);
        customLeanAxis = MobileInput.KeySmooth(horizontal, customLeanAxis, steerControls.X, steerControls.Y, u);
        rawCustomAccelerationAxis = vertical;
        wheelieInput = input.GetKey(Key.LeftShift);
    }

    private static float KeyAxis(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    // The damping and rear-lift rules look at the on-screen buttons; a keyboard-only motorbike has
    // none, so there its keys stand in for them (otherwise it could never pull away undamped or lift its rear).
    private bool ThrottleHeld => mobileController != null
        ? mobileController.Accelerate?.isPressed == true
        : rawCustomAccelerationAxis > 0f;

    private bool WheelieHeld => mobileController != null
        ? mobileController.wheelie?.isPressed == true
        : wheelieInput;

    private bool BrakeHeld => mobileController != null
        ? mobileController.brake?.isPressed == true
        : rawCustomAccelerationAxis < 0f;
}
