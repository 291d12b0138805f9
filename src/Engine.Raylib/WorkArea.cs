using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// The desktop's work area (the screen less task bars and docks) as the window manager reports it. Raylib
/// only knows whole monitors, so a window sized to a monitor could open under a task bar or partly off screen.
/// </summary>
internal static partial class WorkArea
{
    /// <summary>The work area in desktop pixels, or null when the desktop does not say (no window manager).</summary>
    public static (int x, int y, int width, int height)? Query()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return X11();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    private static (int, int, int, int)? Windows()
    {
        const uint SPI_GETWORKAREA = 0x0030;
        var r = new Rect();
        if (!SystemParametersInfoW(SPI_GETWORKAREA, 0, ref r, 0)) return null;
        int w = r.right - r.left, h = r.bottom - r.top;
        return w > 0 && h > 0 ? (r.left, r.top, w, h) : null;
    }

    private static unsafe (int, int, int, int)? X11()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return null;
        try
        {
            nuint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            nuint root = XDefaultRootWindow(display);
            const nuint XA_CARDINAL = 6;
            int status = XGetWindowProperty(display, root, atom, 0, 4, 0, XA_CARDINAL,
                out _, out int format, out nuint items, out _, out IntPtr data);
            if (data == IntPtr.Zero) return null;
            try
            {
                // Format-32 properties come back as an array of C longs; the first desktop's area comes first.
                if (status != 0 || format != 32 || items < 4) return null;
                var v = (nint*)data;
                int x = (int)v[0], y = (int)v[1], w = (int)v[2], h = (int)v[3];
                return w > 0 && h > 0 ? (x, y, w, h) : null;
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(display); }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect { public int left, top, right, bottom; }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfoW(uint action, uint param, ref Rect rect, uint winIni);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
