using System.Runtime.InteropServices;

namespace Bulwark.Desktop.Host;

/// <summary>
/// Tells whether a window can be opened before raylib is asked to: raylib 5.5 crashes inside
/// InitWindow when GLFW cannot reach the display, so on Linux the X server is tried first with
/// Xlib itself (the window library there speaks X11, also under XWayland).
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a display is reachable, else a sentence saying why not.</summary>
    public static string? WhyNoDisplay(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))
                ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs a window. On a headless machine run it under xvfb-run."
                : "only a Wayland display is set (WAYLAND_DISPLAY without DISPLAY); the game's window needs X11, so enable XWayland or set DISPLAY.";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is missing; install it (Debian: libx11-6).";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11.so.6 lacks XOpenDisplay.";
            var d = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (d == 0) return $"cannot open the X display \"{display}\".";
            ((delegate* unmanaged<nint, int>)close)(d);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
