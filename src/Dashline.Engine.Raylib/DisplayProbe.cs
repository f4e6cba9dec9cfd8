using System.Runtime.InteropServices;

namespace Dashline.Engine.Raylib;

/// <summary>
/// Decides whether a window can be opened, before raylib is touched: raylib ends the process with a segmentation
/// fault when it has no display, which .NET cannot catch. On Linux the X display named by DISPLAY is opened and
/// closed again through libX11 (the library the window itself needs), so a wrong or unreachable DISPLAY is caught
/// too. Other systems always have a desktop.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The hint appended to every failure.</summary>
    public const string HeadlessHint = "run with --headless to play without a window.";

    /// <summary>
    /// Null when a window can be opened; otherwise one line for the user (the caller puts the program's name before
    /// it), such as "no display found (DISPLAY is not set); run with --headless to play without a window."
    /// </summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            bool wayland = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return wayland
                ? $"no X display found (DISPLAY is not set; the window needs X11 or XWayland); {HeadlessHint}"
                : $"no display found (DISPLAY is not set); {HeadlessHint}";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            return $"cannot open display '{display}' (libX11 is not installed); {HeadlessHint}";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return $"cannot open display '{display}' (libX11 is incomplete); {HeadlessHint}";
            }

            var openDisplay = (delegate* unmanaged<byte*, nint>)open;
            var closeDisplay = (delegate* unmanaged<nint, int>)close;

            // Null asks Xlib to read DISPLAY itself, exactly as the window will.
            nint handle = openDisplay(null);
            if (handle == 0)
            {
                return $"cannot open display '{display}'; {HeadlessHint}";
            }

            closeDisplay(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
