using System.Runtime.InteropServices;

namespace DojoDuel.Desktop;

/// <summary>
/// The mouse buttons as the X server reports them, each press and release the moment it happens with the pointer's
/// place in the game's window at that moment. The window itself only sees the buttons once a frame, so a click quicker
/// than a frame was lost and a release was placed where the pointer was a frame later. This reads the server's raw
/// button events on a display connection of its own, on a thread of its own that does nothing else, and queues them
/// for the frame's poll. Where that cannot be had (no X server, no XInput 2.1, the window not found) it stops and the
/// window's own buttons are used as before; nothing is reported.
/// </summary>
sealed unsafe partial class X11ButtonFeed : IDisposable
{
    /// <summary>A button (0 left, 1 right, 2 middle) going down or up; a press counts only when it was over the window.</summary>
    public struct Change
    {
        public int button;
        public bool down;
        public bool overWindow;
        /// <summary>The pointer in window pixels, from the window's top-left corner.</summary>
        public int x, y;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const nuint XA_CARDINAL = 6;
    const short POLLIN = 1;

    readonly IntPtr display;
    readonly int pid;
    readonly Thread thread;
    readonly object gate = new();
    readonly Change[] queue = new Change[64];
    int head, count;
    volatile bool stop;
    volatile int stage; // 0 setting up, 1 listening, 2 gone

    /// <summary>True while changes arrive; false while it sets up, and for good once it has given up.</summary>
    public bool listening => stage == 1;
    public bool gone => stage == 2;

    X11ButtonFeed(IntPtr pDisplay)
    {
        display = pDisplay;
        pid = Environment.ProcessId;
        thread = new Thread(Run) { IsBackground = true, Name = "X button feed" };
        thread.Start();
    }

    /// <summary>
    /// Starts listening beside the window just opened (on X only); null when no connection of its own can be had. The
    /// connection is opened here, before the thread, so nothing of Xlib's set-up runs beside the window's own calls.
    /// </summary>
    public static X11ButtonFeed? TryStart()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11ButtonFeed(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the changes that arrived since the last call into <paramref name="pInto"/>, oldest first; how many.</summary>
    public int Drain(Span<Change> pInto)
    {
        lock (gate)
        {
            int n = Math.Min(count, pInto.Length);
            for (int i = 0; i < n; i++) pInto[i] = queue[(head + i) % queue.Length];
            head = (head + n) % queue.Length;
            count -= n;
            return n;
        }
    }

    void Add(in Change pChange)
    {
        lock (gate)
        {
            // A full queue (nobody polling: a window held still by its manager) forgets the oldest.
            if (count == queue.Length) { head = (head + 1) % queue.Length; count--; }
            queue[(head + count) % queue.Length] = pChange;
            count++;
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(500);
    }

    // ------------------------------------------------------------------ the thread

    void Run()
    {
        try
        {
            var window = SetUp(out int opcode, out var map);
            if (window != 0)
            {
                stage = 1;
                Listen(window, opcode, map);
            }
        }
        catch (Exception)
        {
            // No XInput library, or anything else amiss: the window's own buttons it is, as without an X server.
        }
        finally
        {
            stage = 2;
            XCloseDisplay(display);
        }
    }

    /// <summary>The game's window, once raw button events from the whole screen are asked for; 0 when they cannot be had.</summary>
    nuint SetUp(out int pOpcode, out byte[] pMap)
    {
        pMap = new byte[256];
        if (XQueryExtension(display, "XInputExtension", out pOpcode, out _, out _) == 0) return 0;
        // Version 2.1 or later delivers raw events to every listener even while the window holds the pointer's grab
        // (from a press to its release); 2.0 would lose every release.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return 0;
        var root = XDefaultRootWindow(display);
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nuint window = 0;
        // The window is made before this starts, but its properties may reach the server a moment later.
        for (int tries = 0; tries < 20 && window == 0 && !stop; tries++)
        {
            int found = 0;
            window = FindOwnWindow(root, pidAtom, 0, ref found);
            if (found > 1) return 0; // which one is the game's cannot be told
            if (window == 0) Thread.Sleep(50);
        }
        if (window == 0) return 0;
        fixed (byte* m = pMap)
        {
            int n = XGetPointerMapping(display, m, pMap.Length);
            // Raw events carry the buttons as the device numbers them; the mapping (a left-handed mouse) turns them into
            // the buttons the window sees.
            for (int i = n; i < pMap.Length; i++) pMap[i] = (byte)(i + 1);
        }
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        if (XISelectEvents(display, root, &mask, 1) != 0) return 0;
        XFlush(display);
        return window;
    }

    /// <summary>A window below <paramref name="pWindow"/> that says it belongs to this process; counts every such window.</summary>
    nuint FindOwnWindow(nuint pWindow, nuint pPidAtom, int pDepth, ref int pFound)
    {
        nuint mine = 0;
        if (pDepth > 0 && OwnerOf(pWindow, pPidAtom) == pid)
        {
            pFound++;
            mine = pWindow;
        }
        // The game's window is a top-level one: under the root, or under a window manager's frame or two.
        if (pDepth >= 3) return mine;
        if (XQueryTree(display, pWindow, out _, out _, out var children, out uint n) == 0) return mine;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var w = FindOwnWindow(((nuint*)children)[i], pPidAtom, pDepth + 1, ref pFound);
                if (w != 0) mine = w;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return mine;
    }

    long OwnerOf(nuint pWindow, nuint pPidAtom)
    {
        if (XGetWindowProperty(display, pWindow, pPidAtom, 0, 1, 0, XA_CARDINAL, out var type, out int format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return type == XA_CARDINAL && format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    void Listen(nuint pWindow, int pOpcode, byte[] pMap)
    {
        var fd = new PollFd { fd = XConnectionNumber(display), events = POLLIN };
        byte* ev = stackalloc byte[192]; // an XEvent
        var cookie = (XGenericEventCookie*)ev;
        while (!stop)
        {
            if (XPending(display) == 0)
            {
                // A short wait, so that being asked to stop is seen soon.
                poll(&fd, 1, 100);
                continue;
            }
            XNextEvent(display, ev);
            if (cookie->type != GenericEvent || cookie->extension != pOpcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease) Note(pWindow, pMap, (XIRawEvent*)cookie->data, cookie->evtype == XI_RawButtonPress);
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    void Note(nuint pWindow, byte[] pMap, XIRawEvent* pEvent, bool pDown)
    {
        int physical = pEvent->detail;
        int logical = physical >= 1 && physical <= pMap.Length ? pMap[physical - 1] : physical;
        // 1 left, 2 middle, 3 right; the wheel's 4 to 7 and the side buttons are not the game's.
        int button = logical switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return;
        var change = new Change { button = button, down = pDown };
        if (pDown) change.overWindow = PointerOver(pWindow, out change.x, out change.y);
        else if (XQueryPointer(display, pWindow, out _, out _, out _, out _, out change.x, out change.y, out _) == 0) return;
        Add(change);
    }

    /// <summary>
    /// Whether the pointer is over the game's window and not over anything in front of it: the window lies on the way
    /// from the root down to the window the pointer is in. Where, in the window's pixels.
    /// </summary>
    bool PointerOver(nuint pWindow, out int pX, out int pY)
    {
        pX = pY = 0;
        var w = XDefaultRootWindow(display);
        for (int depth = 0; depth < 8; depth++)
        {
            if (XQueryPointer(display, w, out _, out var child, out _, out _, out int x, out int y, out _) == 0) return false;
            if (w == pWindow)
            {
                pX = x;
                pY = y;
                return true;
            }
            if (child == 0) return false;
            w = child;
        }
        return false;
    }

    // ------------------------------------------------------------------ Xlib and XInput 2

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr pName);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr pDisplay);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr pDisplay);
    [LibraryImport(X11)] private static partial int XConnectionNumber(IntPtr pDisplay);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr pDisplay);
    [LibraryImport(X11)] private static partial int XPending(IntPtr pDisplay);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr pDisplay, byte* pEvent);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr pDisplay, XGenericEventCookie* pCookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr pDisplay, XGenericEventCookie* pCookie);
    [LibraryImport(X11)] private static partial int XFree(IntPtr pData);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr pDisplay, string pName, out int pOpcode, out int pEvent, out int pError);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr pDisplay, string pName, int pOnlyIfExists);
    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr pDisplay, nuint pWindow, out nuint pRoot, out nuint pParent, out IntPtr pChildren, out uint pCount);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr pDisplay, nuint pWindow, nuint pProperty, nint pOffset, nint pLength, int pDelete,
        nuint pType, out nuint pActualType, out int pActualFormat, out nuint pItems, out nuint pBytesAfter, out IntPtr pData);
    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr pDisplay, nuint pWindow, out nuint pRoot, out nuint pChild, out int pRootX, out int pRootY,
        out int pWinX, out int pWinY, out uint pMask);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(IntPtr pDisplay, byte* pMap, int pCount);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr pDisplay, ref int pMajor, ref int pMinor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr pDisplay, nuint pWindow, XIEventMask* pMasks, int pCount);
    [LibraryImport("libc")] private static partial int poll(PollFd* pFds, nuint pCount, int pTimeout);
}
