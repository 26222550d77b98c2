using System.Runtime.InteropServices;

namespace RotorMech.Engine.Desktop.Input;

/// <summary>
/// Mouse-button presses and releases as X delivers them, in order. Raylib keeps only each button's
/// state at the frame's poll, so a click whose press and release both arrive between two polls
/// (a quick tap, or an automated click) would never be seen; this reads the X input extension's
/// raw button events on a connection of its own, which sees every one. Linux under X only; where
/// that is not available <see cref="TryOpen"/> gives null and raylib's states are all there is.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const int MaxEventsPerPoll = 512;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    // XGenericEventCookie and XIRawEvent on a 64-bit ABI: the fields read below.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(LibX11)] static extern nuint XDefaultRootWindow(IntPtr dpy);
    [DllImport(LibX11)] static extern int XQueryExtension(IntPtr dpy, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] static extern int XPending(IntPtr dpy);
    [DllImport(LibX11)] static extern int XNextEvent(IntPtr dpy, byte* ev);
    [DllImport(LibX11)] static extern int XGetEventData(IntPtr dpy, byte* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(IntPtr dpy, byte* cookie);
    [DllImport(LibX11)] static extern int XFlush(IntPtr dpy);
    [DllImport(LibXi)] static extern int XIQueryVersion(IntPtr dpy, ref int major, ref int minor);
    [DllImport(LibXi)] static extern int XISelectEvents(IntPtr dpy, nuint win, XIEventMask* masks, int count);

    IntPtr display;
    readonly int opcode;
    readonly byte* eventBuffer = (byte*)NativeMemory.AllocZeroed(256);

    /// <summary>Per engine button (0 left, 1 right, 2 middle): what arrived since the last poll.</summary>
    public readonly bool[] pressed = new bool[3], released = new bool[3], releasedAfterPress = new bool[3];

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            int major = 2, minor = 1;
            if (XQueryExtension(dpy, name, out int op, out _, out _) == 0 || XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(dpy);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &mask, 1);
            XFlush(dpy);
            return new X11ButtonEvents(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call into <see cref="pressed"/>, <see cref="released"/>
    /// and <see cref="releasedAfterPress"/> (a whole click between two polls).</summary>
    public void Poll()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(releasedAfterPress);
        if (display == IntPtr.Zero) return;
        for (int n = 0; n < MaxEventsPerPoll && XPending(display) > 0; n++)
        {
            XNextEvent(display, eventBuffer);
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + CookieExtension) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int type = *(int*)(eventBuffer + CookieEvType);
                var data = *(byte**)(eventBuffer + CookieData);
                if (data is null || type is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                // X numbers the buttons left 1, middle 2, right 3; the wheel's 4 … 7 are no clicks.
                int b = *(int*)(data + RawDetail) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) continue;
                if (type == XI_RawButtonPress) pressed[b] = true;
                else
                {
                    released[b] = true;
                    if (pressed[b]) releasedAfterPress[b] = true;
                }
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free(eventBuffer);
    }
}
