using System.Runtime.InteropServices;

namespace Racing.Engine.Desktop;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, on a connection of its own. The
/// window library only keeps the button's state at the end of each frame, so a click that goes down and up
/// within one frame (a quick tap on a slow frame) never shows there; the server's raw events still have it.
/// Without an X server or its input extension this does nothing.
/// </summary>
internal sealed class RawButtonWatch : IDisposable
{
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15;
    const int LeftButton = 1;

    IntPtr _display;
    readonly int _opcode;
    readonly IntPtr _event = Marshal.AllocHGlobal(256);

    RawButtonWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display the window is on, or null when there is none to be had.</summary>
    public static RawButtonWatch? TryOpen(Action<string> warn)
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var mask = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(mask, 1 << XIRawButtonPress);
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            _ = XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
            _ = XFlush(display);
            Marshal.FreeHGlobal(mask);
            return new RawButtonWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            warn($"Quick clicks may be missed: no X input extension ({ex.GetType().Name}).");
            return null;
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public int TakePresses()
    {
        if (_display == IntPtr.Zero) return 0;
        int presses = 0;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                var data = Marshal.ReadIntPtr(_event, 48);
                if (Marshal.ReadInt32(_event, 36) == XIRawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
                    presses++;
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
