using System.Runtime.InteropServices;

namespace MotoRua.Engine.Raylib;

/// <summary>Whether a window can be opened at all: raylib crashes natively when there is no display.</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// True when a window can be opened: always on Windows, macOS and Wayland sessions; on X11 only
    /// when the display named by DISPLAY answers.
    /// </summary>
    public static bool CanOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: DISPLAY is not set (run it in a desktop session, or under xvfb-run)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"the display {name} does not answer";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException)
        {
            // No Xlib to ask: let GLFW try.
            return true;
        }
    }
}
