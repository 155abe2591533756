using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>A left-button press or release as the X input extension saw it, at the pointer's place in the window.</summary>
public readonly record struct RawClick(bool Down, Vector2 Window);

/// <summary>A key pressed (not a repeat of a key held), with the modifiers held at that moment.</summary>
public readonly record struct RawKey(KeyboardKey Key, bool Ctrl, bool Shift);

/// <summary>
/// A second X connection beside the window's, on a thread of its own. It wakes the frame loop
/// out of the window library's event wait (a client message to the window) when the next frame
/// falls due or when asked, and it hears every left-button press and release through the input
/// extension's raw events, which a press and release within one poll of the window cannot lose.
/// It hears the window's key presses too, each with the modifiers of its moment: the window
/// library drops a press that shares its millisecond with the last press of that key, and by the
/// end of a poll a quick Ctrl+Z has let go of Ctrl.
/// </summary>
public sealed unsafe class XCompanion : IDisposable
{
    private readonly nint display;
    private readonly nint window;
    private readonly nint root;
    private readonly nint wakeAtom;
    private readonly int eventFd;
    private readonly int xiOpcode;
    private readonly byte leftButton = 1;
    private readonly Thread thread;
    private readonly ConcurrentQueue<RawClick> clicks = new();
    private readonly ConcurrentQueue<RawKey> keys = new();
    // keys held, by key code: a press of a held key is the keyboard's repeat
    private readonly bool[] held = new bool[256];
    private long wakeAt = long.MaxValue; // Stopwatch timestamp; MaxValue: no timed wake
    private volatile bool wakeNow;
    private volatile bool exposed = true;
    private volatile bool stopping;
    private bool down;

    /// <summary>True when raw button events are selected, so <see cref="TakeClicks"/> is the button's whole story.</summary>
    public bool HearsClicks => xiOpcode != 0;

    private XCompanion(nint display, nint window, int eventFd, int xiOpcode)
    {
        this.display = display;
        this.window = window;
        this.eventFd = eventFd;
        this.xiOpcode = xiOpcode;
        root = Xlib.XDefaultRootWindow(display);
        wakeAtom = Xlib.XInternAtom(display, "TURNABOUT_WAKE", 0);
        if (HearsClicks) leftButton = PhysicalLeftButton(display);
        thread = new Thread(Loop) { IsBackground = true, Name = "X companion" };
    }

    /// <summary>
    /// Opens the companion connection (call once the window exists) and finds the window by its
    /// title and this process's id; null where there is no X server or no such window.
    /// </summary>
    public static XCompanion? Start(string title)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        nint display;
        try { display = Xlib.XOpenDisplay(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == 0) return null;

        var window = FindWindow(display, Xlib.XDefaultRootWindow(display), title, Environment.ProcessId);
        var fd = window == 0 ? -1 : Xlib.eventfd(0, Xlib.EfdNonBlock | Xlib.EfdCloexec);
        if (fd < 0)
        {
            Xlib.XCloseDisplay(display);
            return null;
        }
        var opcode = SelectRawButtons(display);
        Xlib.XSelectInput(display, window,
            Xlib.KeyPressMask | Xlib.KeyReleaseMask | Xlib.FocusChangeMask | Xlib.ExposureMask | Xlib.StructureNotifyMask);
        // a held key then repeats as presses alone, not as releases and presses
        Xlib.XkbSetDetectableAutoRepeat(display, 1, out _);
        var companion = new XCompanion(display, window, fd, opcode);
        companion.thread.Start();
        return companion;
    }

    /// <summary>Wakes the window's event wait at the given Stopwatch timestamp (or none, for <see cref="long.MaxValue"/>).</summary>
    public void WakeAt(long timestamp)
    {
        if (Interlocked.Exchange(ref wakeAt, timestamp) != timestamp) Signal();
    }

    /// <summary>Wakes the window's event wait as soon as possible; safe from any thread.</summary>
    public void WakeNow()
    {
        wakeNow = true;
        Signal();
    }

    /// <summary>
    /// True once after the server threw away some of the window's pixels (uncovered, mapped
    /// again): the kept frame must then be shown whole, not just where it changed.
    /// </summary>
    public bool TakeExposed() => exposed && !(exposed = false);

    /// <summary>Presses and releases heard since the last call, oldest first.</summary>
    public void TakeClicks(List<RawClick> into)
    {
        while (clicks.TryDequeue(out var c)) into.Add(c);
    }

    /// <summary>Key presses heard since the last call, oldest first.</summary>
    public void TakeKeys(List<RawKey> into)
    {
        while (keys.TryDequeue(out var k)) into.Add(k);
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        Signal();
        if (thread.IsAlive && !thread.Join(TimeSpan.FromSeconds(1))) return; // leave it to the process's end
        Xlib.close(eventFd);
        Xlib.XCloseDisplay(display);
    }

    private void Signal()
    {
        long one = 1;
        Xlib.write(eventFd, (byte*)&one, sizeof(long));
    }

    private void Loop()
    {
        var fds = stackalloc Xlib.PollFd[2];
        fds[0] = new Xlib.PollFd { Fd = Xlib.XConnectionNumber(display), Events = Xlib.PollIn };
        fds[1] = new Xlib.PollFd { Fd = eventFd, Events = Xlib.PollIn };
        var ev = stackalloc byte[Xlib.EventSize];
        while (!stopping)
        {
            while (Xlib.XPending(display) > 0)
            {
                Xlib.XNextEvent(display, ev);
                Handle(ev);
            }
            var due = Interlocked.Read(ref wakeAt);
            var now = Stopwatch.GetTimestamp();
            if (wakeNow || due <= now)
            {
                wakeNow = false;
                if (due <= now) Interlocked.CompareExchange(ref wakeAt, long.MaxValue, due);
                SendWake();
                continue;
            }
            var timeout = due == long.MaxValue ? -1
                : (int)Math.Min(int.MaxValue, Math.Ceiling((due - now) * 1000.0 / Stopwatch.Frequency));
            fds[0].Revents = fds[1].Revents = 0;
            Xlib.poll(fds, 2, timeout);
            if ((fds[1].Revents & Xlib.PollIn) != 0)
            {
                long count;
                Xlib.read(eventFd, (byte*)&count, sizeof(long));
            }
        }
    }

    private void Handle(byte* ev)
    {
        switch (*(int*)ev)
        {
            case Xlib.KeyPress or Xlib.KeyRelease:
                HandleKey(ev);
                return;
            case Xlib.FocusOut:
                // what is let go meanwhile goes to another window
                Array.Clear(held);
                return;
            case Xlib.Expose or Xlib.MapNotify:
                exposed = true;
                SendWake();
                return;
            case Xlib.DestroyNotify:
                // destroyed from outside: a still screen draws nothing that would meet the error, so
                // the game is told here, and ends as for the close button
                WindowPoll.AskToClose();
                WakeThroughSiblings();
                return;
        }
        if (*(int*)ev != Xlib.GenericEvent || *(int*)(ev + 32) != xiOpcode) return;
        if (Xlib.XGetEventData(display, ev) == 0) return;
        try
        {
            var type = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            if (data == null || type is not (Xlib.XIRawButtonPress or Xlib.XIRawButtonRelease)) return;
            // XIRawEvent: after the common header and the time come deviceid, sourceid and detail
            var detail = *(int*)(data + 56);
            if (detail != leftButton) return;
            var press = type == Xlib.XIRawButtonPress;
            if (press == down) return;
            if (Xlib.XQueryPointer(display, root, out _, out var child, out _, out _, out _, out _, out _) == 0) return;
            // a press counts only over our window, not over one lying on top of it
            if (press && (child == 0 || child != TopLevel())) return;
            if (Xlib.XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _) == 0) return;
            down = press;
            clicks.Enqueue(new RawClick(press, new Vector2(x, y)));
            SendWake();
        }
        finally
        {
            Xlib.XFreeEventData(display, ev);
        }
    }

    private void HandleKey(byte* ev)
    {
        // XKeyEvent: state and keycode follow the time and the four coordinates
        var state = *(uint*)(ev + 80);
        var code = *(uint*)(ev + 84) & 0xFF;
        if (*(int*)ev == Xlib.KeyRelease)
        {
            held[code] = false;
            return;
        }
        var group = (int)(state >> 13) & 3;
        var key = XKeySyms.Resolve(g => Xlib.XkbKeycodeToKeysym(display, (byte)code, g, 0), group);
        // a held arrow repeats, as everywhere on the desktop; any other held key waits for its release
        if (held[code] && !XKeySyms.Repeats(key)) return;
        held[code] = true;
        if (key == KeyboardKey.Null) return;
        keys.Enqueue(new RawKey(key, (state & Xlib.ControlMask) != 0, (state & Xlib.ShiftMask) != 0));
        SendWake();
    }

    /// <summary>The window or the window manager's frame around it: the child of the root that holds it.</summary>
    private nint TopLevel()
    {
        var w = window;
        for (var depth = 0; depth < 16; depth++)
        {
            if (Xlib.XQueryTree(display, w, out _, out var parent, out var children, out _) == 0) return 0;
            if (children != 0) Xlib.XFree(children);
            if (parent == root || parent == 0) return w;
            w = parent;
        }
        return 0;
    }

    /// <summary>
    /// With the window gone, a wake sent to it is lost, and the frame loop may sleep on for good.
    /// The window library's connection keeps windows of its own at the root (the resource ids of
    /// one client share their high bits): a wake sent to those reaches its wait.
    /// </summary>
    private void WakeThroughSiblings()
    {
        const nint ClientBits = 0x1FFFFF;
        if (Xlib.XQueryTree(display, root, out _, out _, out var children, out var count) == 0 || children == 0) return;
        try
        {
            var list = (nint*)children;
            for (var i = 0; i < (int)count; i++)
                if (list[i] != window && (list[i] & ~ClientBits) == (window & ~ClientBits)) SendWake(list[i]);
        }
        finally { Xlib.XFree(children); }
    }

    private void SendWake() => SendWake(window);

    private void SendWake(nint to)
    {
        var ev = stackalloc byte[Xlib.EventSize];
        new Span<byte>(ev, Xlib.EventSize).Clear();
        *(int*)ev = Xlib.ClientMessage;
        *(nint*)(ev + 24) = display;
        *(nint*)(ev + 32) = to;
        *(nint*)(ev + 40) = wakeAtom;
        *(int*)(ev + 48) = 32;
        Xlib.XSendEvent(display, to, 0, 0, ev);
        Xlib.XFlush(display);
    }

    private static int SelectRawButtons(nint display)
    {
        try
        {
            if (Xlib.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return 0;
            int major = 2, minor = 2;
            if (Xlib.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1) return 0;
            var bits = stackalloc byte[4];
            bits[Xlib.XIRawButtonPress >> 3] |= (byte)(1 << (Xlib.XIRawButtonPress & 7));
            bits[Xlib.XIRawButtonRelease >> 3] |= (byte)(1 << (Xlib.XIRawButtonRelease & 7));
            var mask = new Xlib.XIEventMask { DeviceId = Xlib.XIAllMasterDevices, MaskLen = 4, Mask = bits };
            if (Xlib.XISelectEvents(display, Xlib.XDefaultRootWindow(display), &mask, 1) != 0) return 0;
            Xlib.XFlush(display);
            return opcode;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Raw events carry the physical button; a left-handed mapping makes another one the primary.</summary>
    private static byte PhysicalLeftButton(nint display)
    {
        var map = stackalloc byte[256];
        var n = Xlib.XGetPointerMapping(display, map, 256);
        for (var i = 0; i < n; i++)
            if (map[i] == 1) return (byte)(i + 1);
        return 1;
    }

    private static nint FindWindow(nint display, nint under, string title, int pid)
    {
        if (Xlib.XQueryTree(display, under, out _, out _, out var children, out var count) == 0 || children == 0) return 0;
        try
        {
            var list = (nint*)children;
            // the newest windows are last in stacking order
            for (var i = (int)count - 1; i >= 0; i--)
            {
                if (IsOurs(display, list[i], title, pid)) return list[i];
                var inner = FindWindow(display, list[i], title, pid);
                if (inner != 0) return inner;
            }
            return 0;
        }
        finally
        {
            Xlib.XFree(children);
        }
    }

    private static bool IsOurs(nint display, nint w, string title, int pid)
    {
        if (Xlib.XFetchName(display, w, out var name) == 0 || name == 0) return false;
        // the title grows with the game type once a game is on
        var same = Marshal.PtrToStringUTF8(name)?.StartsWith(title, StringComparison.Ordinal) == true;
        Xlib.XFree(name);
        if (!same) return false;
        var atom = Xlib.XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0) return false;
        if (Xlib.XGetWindowProperty(display, w, atom, 0, 1, 0, Xlib.XaCardinal,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0) return false;
        var owner = format == 32 && items >= 1 ? *(long*)data : -1;
        Xlib.XFree(data);
        return owner == pid;
    }
}
