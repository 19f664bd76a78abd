// The display check: asks the display server whether a window can open before raylib tries.
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tarnholt.Platform;

/// <summary>Asks the display server itself whether a window can open, before raylib tries (raylib crashes
/// on a display that names no server), and how large the screen is.</summary>
public static class DisplayProbe
{
    /// <summary>The largest window side opened when the screen's size is unknown (OpenGL drivers allow 16384 at least).</summary>
    public const int MaxSide = 16384;
    const int TimeoutMs = 10_000;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libGL.so.1")] static extern IntPtr glXChooseVisual(IntPtr display, int screen, int[] attributes);

    /// <summary>How long a display that does not answer yet (a server still starting) is waited for.</summary>
    public const int StartingServerWaitMs = 3000;

    const string Hint = "run under xvfb-run, or use --headless";

    /// <summary>Null when a window can open, else one line saying why not. The screen's size is 0 x 0 when unknown.</summary>
    public static string Check(out int screenWidth, out int screenHeight)
    {
        screenWidth = screenHeight = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string x = Environment.GetEnvironmentVariable("DISPLAY");
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // the window is drawn through X11 (XWayland on a Wayland desktop)
        if (!string.IsNullOrEmpty(x))
        {
            var probe = Task.Run(OpenXWaiting);
            if (!probe.Wait(TimeoutMs + StartingServerWaitMs)) return $"the display \"{x}\" does not answer: {Hint}";
            var (error, w, h) = probe.Result;
            if (error != null) return $"cannot open a window on the display \"{x}\" ({error}): {Hint}";
            (screenWidth, screenHeight) = (w, h);
            return null;
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            string why = WaylandAnswers(wayland);
            return why != null
                ? $"no Wayland compositor answers at \"{wayland}\" ({why}) and DISPLAY is not set: {Hint}"
                : $"the window needs an X display (XWayland) and DISPLAY is not set: {Hint}";
        }
        return $"no display available (DISPLAY is not set): {Hint}";
    }

    /// <summary>A server that is still starting does not take connections yet: ask again for a few seconds.</summary>
    static (string error, int w, int h) OpenXWaiting()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var r = OpenX(out bool answered);
            if (r.error == null || answered || clock.ElapsedMilliseconds >= StartingServerWaitMs) return r;
            Thread.Sleep(100);
        }
    }

    static (string error, int w, int h) OpenX(out bool answered)
    {
        answered = false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return ("no X server answers there", 0, 0);
            answered = true;
            try
            {
                int s = XDefaultScreen(d);
                int w = XDisplayWidth(d, s), h = XDisplayHeight(d, s);
                // the window draws through OpenGL: without GLX, or without a true-colour visual (an 8-bit screen),
                // the window library would crash instead of saying so
                string gl = UsableGl(d, s);
                return gl == null ? (null, w, h) : (gl, 0, 0);
            }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ("libX11.so.6 is missing", 0, 0);
        }
    }

    /// <summary>Null when the screen offers an OpenGL visual the window can use: GLX, RGBA with 8 bits a colour,
    /// double-buffered, with a depth buffer.</summary>
    static string UsableGl(IntPtr d, int screen)
    {
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0) return "the X server has no OpenGL (GLX) extension";
        const int GLX_RGBA = 4, GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
        IntPtr visual;
        try { visual = glXChooseVisual(d, screen, new[] { GLX_RGBA, GLX_DOUBLEBUFFER, GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 16, 0 }); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "libGL.so.1 is missing"; }
        if (visual == IntPtr.Zero) return "the screen has no OpenGL visual with 24-bit colour";
        XFree(visual);
        return null;
    }

    static string WaylandAnswers(string name)
    {
        string path = name.StartsWith('/') ? name : null;
        if (path == null)
        {
            string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (string.IsNullOrEmpty(runtime)) return "XDG_RUNTIME_DIR is not set";
            path = Path.Combine(runtime, name);
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return $"nothing listens at {path}"; }
    }

    [DllImport("libX11.so.6")] static extern unsafe IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport("libX11.so.6")] static extern unsafe IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    static Action<string> _onLoss;
    static int _lost;

    /// <summary>When the display server ends the window (it destroys it, or the connection breaks), call
    /// <paramref name="beforeExit"/> with one line saying so, then end the process with exit code 1, instead of
    /// Xlib's own exit with a dump of the failed request. Errors the window library expects it handles itself.</summary>
    public static unsafe void ExitOnDisplayLoss(Action<string> beforeExit)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        _onLoss = beforeExit;
        try
        {
            XSetErrorHandler(&OnXError);
            XSetIOErrorHandler(&OnIoError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr error)
    {
        // XErrorEvent: type, display, resourceid, serial, error_code (a byte after them)
        int code = Marshal.ReadByte(error, IntPtr.Size * 2 + 8 + 8);
        Lost($"window: the display server ended the window (X error {code}); saved and closing");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnIoError(IntPtr display)
    {
        Lost("window: the connection to the display server broke; saved and closing");
        return 0;
    }

    static void Lost(string line)
    {
        if (Interlocked.Exchange(ref _lost, 1) != 0) return;
        try { _onLoss?.Invoke(line); } catch (Exception) { }
        Environment.Exit(1);
    }

    /// <summary>The window size that fits the screen (and the driver): each side at most the screen's.</summary>
    public static (int w, int h) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        int w = Math.Min(width, MaxSide), h = Math.Min(height, MaxSide);
        if (screenWidth > 0) w = Math.Min(w, screenWidth);
        if (screenHeight > 0) h = Math.Min(h, screenHeight);
        return (w, h);
    }
}
