using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib crashes the process when its window
/// library cannot reach a display, so a missing or unreachable display is caught here with a clear message.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display looks usable; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // The window library is built for X11 only: a Wayland session needs its X server (XWayland) in DISPLAY.
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland)
                ? "No display: set DISPLAY (or run under xvfb-run) to open the game window."
                : $"Only X11 is supported and DISPLAY is not set (WAYLAND_DISPLAY is '{wayland}'): start XWayland, or run under xvfb-run.";
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 library is missing, so no window can be opened ({e.Message}).";
        }
        if (display == IntPtr.Zero) return $"Cannot open the display '{x11}'.";
        try
        {
            // The window's OpenGL context comes through GLX; without it the window library crashes.
            return glXQueryExtension(display, out _, out _) != 0
                ? null
                : $"The display '{x11}' has no GLX (OpenGL for X), which the game window needs.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The OpenGL library (libGL) is missing, so no window can be opened ({e.Message}).";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
