/*
 * Collects left-button edges from the X server through hand-declared Xlib and XInput calls.
 * TryOpen connects, checks the extension and subscribes on the root window before it builds an
 * instance, so an existing object already has its events selected. Events then wait in that
 * connection's queue until Take drains it without blocking and turns them into booleans. Dispose
 * closes the connection, after which Take returns an empty list.
 */
using System.Runtime.InteropServices;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The left button's presses and releases as the X server reports them (its input extension's
/// raw events), on a connection of our own, so none is lost between two frames. Null from
/// <see cref="TryOpen"/> where there is no X server or no such extension (the window then
/// samples the button once a frame).
/// </summary>
public sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // The offset of 'detail' (the button) in the raw event on 64-bit Linux.
    private const int DetailOffset = 56;

    private readonly IntPtr _display;
    /// <summary>
    /// The server assigns this number at run time, so it comes from the query and is compared with
    /// each event's extension field.
    /// </summary>
    private readonly int _opcode;
    /// <summary>
    /// Reused by each Take, so a returned list holds its contents only until the next call.
    /// </summary>
    private readonly List<bool> _events = [];
    private bool _disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen(Log log)
    {
        // The 64-bit check matters because the detail offset and the struct layouts here assume
        // 64-bit Linux.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } || !Environment.Is64BitProcess)
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 1;
            // The version query runs only if the extension exists, and its zero means success,
            // whereas zero from XQueryExtension means absent.
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                log.Info("window: the X server reports no raw button events; clicks are sampled once a frame");
                return null;
            }

            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            // Each event type is one bit: 15 sets bit 7 of byte 1, and 16 sets bit 0 of byte 2.
            // Four bytes cover types 0 to 31.
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // The selection is only buffered until flushed; sending it now starts the reporting
            // here rather than at a later call.
            _ = XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"window: no X input library ({ex.GetType().Name}); clicks are sampled once a frame");
            return null;
        }
    }

    /// <summary>Every press (true) and release (false) of the left button since the last call, in order.</summary>
    public IReadOnlyList<bool> Take()
    {
        _events.Clear();
        var buffer = stackalloc byte[256];
        // XNextEvent blocks on an empty queue, so XPending is asked first. The disposed check
        // precedes it to keep a closed display from being used.
        while (!_disposed && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var cookie = (EventCookie*)buffer;
            // XGetEventData comes last because it claims data that must be freed; when it returns
            // zero there is nothing to free.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                if (*(int*)((byte*)cookie->Data + DetailOffset) == LeftButton && cookie->EventType is RawButtonPress or RawButtonRelease)
                {
                    _events.Add(cookie->EventType == RawButtonPress);
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }

        return _events;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _ = XCloseDisplay(_display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Laid over the raw event buffer, so field order and sizes must match Xlib's generic event
    /// cookie. Data is usable only between XGetEventData and XFreeEventData.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, void* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
