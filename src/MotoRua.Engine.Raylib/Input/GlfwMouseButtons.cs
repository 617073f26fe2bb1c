using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// Every mouse-button press and release in the order the window system reported them. Raylib only
/// compares the buttons' state once a frame, so a press released within one frame (a touchpad tap, a
/// quick finger on a slow frame) never reaches it; this puts a callback in front of raylib's own.
/// Raylib's GLFW is linked in and not exported, so on Linux its callback setter is looked up in the
/// library's symbol table and checked against an exported function; where that is not possible the
/// game keeps raylib's once-a-frame view of the buttons.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> previous;
    private static readonly List<(int Button, bool Down)> events = new();

    /// <summary>Whether the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in front of raylib's for the open window; false (and why) when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "only done on Linux";
            return false;
        }
        try
        {
            var (path, loadBase) = MappedLibrary("libraylib.so");
            if (path == null)
            {
                why = "raylib's library is not mapped";
                return false;
            }
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback");
            var handle = NativeLibrary.Load(path);
            // The symbol table must describe the library actually loaded: an exported function says so.
            if (!symbols.TryGetValue("GetWindowHandle", out ulong anchor) || (ulong)NativeLibrary.GetExport(handle, "GetWindowHandle") != loadBase + anchor)
            {
                why = "raylib's symbol table does not match the loaded library";
                return false;
            }
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setter))
            {
                why = "raylib's library has no GLFW callback setter in its symbol table";
                return false;
            }
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(nint)(loadBase + setter);
            previous = set((IntPtr)GetWindowHandle(), &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Adds the presses and releases since the last call to this frame's input.</summary>
    public static void Drain(InputSnapshot frame)
    {
        foreach (var (button, down) in events)
        {
            if ((uint)button >= frame.MousePressed.Length) continue;
            if (down) frame.MousePressed[button] = true;
            else frame.MouseReleased[button] = true;
        }
        events.Clear();
    }

    // Called by GLFW on the main thread while raylib polls the window's events.
    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_PRESS is 1, GLFW_RELEASE 0 (no repeats for buttons).
        if (action is 0 or 1) events.Add((button, action == 1));
        if (previous != null) previous(window, button, action, mods);
    }

    // Where a shared library is mapped in this process: its file and the address of its first byte.
    private static (string? Path, ulong Base) MappedLibrary(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].EndsWith("/" + name, StringComparison.Ordinal) || parts[2] != "00000000") continue;
            return (parts[5].Trim(), Convert.ToUInt64(parts[0].Split('-')[0], 16));
        }
        return (null, 0);
    }
}
