using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// Checks that an X display can be opened before raylib tries: raylib carries on after a failed
/// start and crashes the process, which would leave the player a segfault instead of a reason.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr _connection;

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? WhyNoDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set); run it on a desktop or under xvfb-run";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"no display to open a window on (cannot connect to DISPLAY {display})";
            // Kept open: a bare X server (Xvfb) resets when its last client leaves, and the window's own
            // connection a moment later would then find no display.
            _connection = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display to open a window on (the X11 client library libX11.so.6 is missing)";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
}
