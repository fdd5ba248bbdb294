/*
 * Opens its own connection to the X server, asks for raw presses on the root window, and counts
 * them by draining that connection's queue. Where X or a usable XInput 2 is missing, Open returns
 * an object with a zero display, for which counting gives 0 and Dispose does nothing. Otherwise
 * the object owns the connection and a native event buffer until Dispose.
 */
using System.Runtime.InteropServices;

namespace Selvaren.Desktop.Input;

/// <summary>
/// Counts pointer presses and touches from the X server's raw input events, which any client may
/// watch, so a press released before the next frame still counts. Without X or XInput 2 it counts
/// nothing and the window relies on raylib alone.
/// </summary>
internal sealed class TapCatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawTouchBegin = 22;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32, CookieType = 36, CookieData = 48, RawDetail = 56;
    private nint display;
    private readonly int opcode;
    private readonly nint eventBuffer;

    private TapCatcher(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        // XNextEvent fills in an XEvent union, 192 bytes on 64-bit Linux, so 256 bytes hold
        // whichever event arrives.
        eventBuffer = display == 0 ? 0 : Marshal.AllocHGlobal(256);
    }

    public static TapCatcher Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return new TapCatcher(0, 0);
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return new TapCatcher(0, 0);
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) == 0) return Closed(d);
            // Passes in the version wanted and gets back the one the server supports, which
            // decides below whether touches can be asked for.
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2) return Closed(d);
            // One bit per event type: 15 sets bit 7 of byte 1 and 22 sets bit 6 of byte 2, so four
            // bytes are enough.
            var mask = new byte[4];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            if (minor >= 2) mask[RawTouchBegin >> 3] |= 1 << (RawTouchBegin & 7);
            // Native code reads the mask through a bare pointer, so the array must not move until
            // XISelectEvents has returned.
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(d, XDefaultRootWindow(d), ref em, 1) != 0) return Closed(d);
            }
            finally { handle.Free(); }
            // Xlib buffers requests; flushing sends the selection now instead of at the first
            // poll.
            XFlush(d);
            return new TapCatcher(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new TapCatcher(0, 0);
        }
    }

    public bool Watching => display != 0;

    /// <summary>Left presses and touch starts since the last call.</summary>
    public int PressesSinceLastFrame()
    {
        if (display == 0) return 0;
        var n = 0;
        // XNextEvent blocks on an empty queue, so XPending is asked before each read to keep the
        // frame from stalling.
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // A generic event's payload has to be fetched separately, and only a successful fetch
            // needs the matching free below.
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                var data = Marshal.ReadIntPtr(eventBuffer, CookieData);
                // The server assigns extension opcodes at run time, hence the comparison with the
                // queried one; skipping here still runs the finally block.
                if (Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode || data == 0) continue;
                var type = Marshal.ReadInt32(eventBuffer, CookieType);
                if (type == RawTouchBegin || (type == RawButtonPress && Marshal.ReadInt32(data, RawDetail) == LeftButton)) n++;
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
        return n;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
        // A second Dispose or a later count now returns early, before using the closed connection
        // or freed buffer.
        display = 0;
    }

    private static TapCatcher Closed(nint d)
    {
        XCloseDisplay(d);
        return new TapCatcher(0, 0);
    }

    /// <summary>
    /// Field order must match XIEventMask: two 32-bit integers, then the pointer at offset 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, nint ev);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XGetEventData(nint display, nint cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, nint cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
