/*
 * Opens a separate X connection, selects raw button presses on the root window, and turns the
 * queued events into a bit mask on demand. TryOpen negotiates the extension and hands the
 * connection to the instance, which owns it until Dispose. TakePresses then drains whatever has
 * queued since the previous call, without waiting for more.
 */
using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// Mouse button presses straight from the X server (XInput 2 raw events, on a connection of its own), so a click
/// whose press and release reach raylib in the same poll is still seen. Null where X or XInput 2 is missing.
/// </summary>
internal sealed unsafe partial class RawButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    /// <summary>
    /// Size of Xlib's XEvent union on 64-bit systems (24 longs of 8 bytes); XNextEvent may fill all
    /// of it, whatever the event type.
    /// </summary>
    private const int EventBytes = 192;

    /// <summary>
    /// Zero once disposed, which makes TakePresses return 0 and a second Dispose do nothing.
    /// </summary>
    private nint _display;
    /// <summary>
    /// The server assigns this number at run time; it tells XInput's generic events from those of
    /// other extensions.
    /// </summary>
    private readonly int _opcode;

    private RawButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static RawButtonWatch? TryOpen()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            int major = 2, minor = 2;
            // The version call runs only if the extension exists, and returns 0 when the server
            // accepts it.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            // One bit per event type: 15 / 8 picks byte 1 and 15 % 8 picks bit 7, so that byte
            // becomes 0x80.
            mask[RawButtonPress / 8] = 1 << (RawButtonPress % 8);
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            // Xlib buffers requests, so this sends the selection now; presses before the server
            // has it are not reported.
            XFlush(display);
            return new RawButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Native libraries bind at their first call, so a missing one surfaces here as an
            // exception.
            return null;
        }
    }

    /// <summary>The buttons pressed anywhere on the display since the last call: bit 0 left, 1 middle, 2 right.</summary>
    public int TakePresses()
    {
        var pressed = 0;
        var e = stackalloc byte[EventBytes];
        // XNextEvent blocks on an empty queue, hence the XPending test before each read.
        while (_display != 0 && XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode || XGetEventData(_display, e) == 0) continue;
            if (*(int*)(e + 36) == RawButtonPress)
            {
                // XIRawEvent: detail (the button number) at 56.
                var button = *(int*)(*(byte**)(e + 48) + 56);
                // Button 3 gives 1 << 2 = 4; repeated presses of one button merge into one bit,
                // and higher numbers are ignored.
                if (button is >= 1 and <= 3) pressed |= 1 << (button - 1);
            }
            // Pairs with each successful XGetEventData, whatever the event's type, as Xlib
            // allocated the data.
            XFreeEventData(_display, e);
        }
        return pressed;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    /// <summary>
    /// Field order and sizes must match the native XIEventMask, since XISelectEvents reads it
    /// through a pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
