// Raw OpenGL calls the window needs beside raylib's: state queries and the pixel-count queries of the overdraw view.
using System.Runtime.InteropServices;

namespace Tarnholt.Platform;

/// <summary>A few OpenGL functions from the system's library, looked up once (each null when it has none).</summary>
internal static unsafe class GlCalls
{
    public const uint GL_SAMPLES = 0x80A9, GL_RENDERER = 0x1F01, GL_SAMPLES_PASSED = 0x8914, GL_QUERY_RESULT = 0x8866;

    static readonly string[] Libs = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>A function of the system's OpenGL library (IntPtr.Zero when it has none).</summary>
    public static IntPtr Export(string name)
    {
        foreach (var lib in Libs)
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) continue;
            if (NativeLibrary.TryGetExport(h, name, out var fn)) return fn;
        }
        // functions past OpenGL 1.x may only be reachable through the GLX loader
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        foreach (var lib in Libs)
        {
            if (!NativeLibrary.TryLoad(lib, out var h) || !NativeLibrary.TryGetExport(h, "glXGetProcAddressARB", out var gpa)) continue;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)gpa)(p);
        }
        return IntPtr.Zero;
    }

    /// <summary>The current context's renderer name ("" when it cannot be asked).</summary>
    public static string Renderer()
    {
        var fn = Export("glGetString");
        if (fn == IntPtr.Zero) return "";
        var p = ((delegate* unmanaged<uint, IntPtr>)fn)(GL_RENDERER);
        return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
    }

    /// <summary>One integer of the current context's state (glGetIntegerv), -1 when it cannot be asked.</summary>
    public static int Int(uint name)
    {
        var fn = Export("glGetIntegerv");
        if (fn == IntPtr.Zero) return -1;
        int v = -1;
        ((delegate* unmanaged<uint, int*, void>)fn)(name, &v);
        return v;
    }

    /// <summary>Counts the pixels that pass the depth test between <see cref="Begin"/> and <see cref="End"/>, for
    /// any number of spans a frame; the counts are read when the frame is done.</summary>
    public sealed class PixelCounter
    {
        readonly delegate* unmanaged<int, uint*, void> _gen;
        readonly delegate* unmanaged<uint, uint, void> _begin;
        readonly delegate* unmanaged<uint, void> _end;
        readonly delegate* unmanaged<uint, uint, uint*, void> _get;
        readonly List<uint> _ids = new();
        int _used;
        public readonly bool ok;

        public PixelCounter()
        {
            IntPtr g = Export("glGenQueries"), b = Export("glBeginQuery"), e = Export("glEndQuery"), r = Export("glGetQueryObjectuiv");
            ok = g != IntPtr.Zero && b != IntPtr.Zero && e != IntPtr.Zero && r != IntPtr.Zero;
            _gen = (delegate* unmanaged<int, uint*, void>)g;
            _begin = (delegate* unmanaged<uint, uint, void>)b;
            _end = (delegate* unmanaged<uint, void>)e;
            _get = (delegate* unmanaged<uint, uint, uint*, void>)r;
        }

        /// <summary>Start a span; returns its slot for <see cref="Result"/>.</summary>
        public int Begin()
        {
            if (_used == _ids.Count) { uint id; _gen(1, &id); _ids.Add(id); }
            _begin(GL_SAMPLES_PASSED, _ids[_used]);
            return _used++;
        }

        public void End() => _end(GL_SAMPLES_PASSED);

        /// <summary>Pixels the span in <paramref name="slot"/> wrote (waits for the renderer).</summary>
        public uint Result(int slot) { uint v = 0; _get(_ids[slot], GL_QUERY_RESULT, &v); return v; }

        /// <summary>Start the next frame's spans from slot 0.</summary>
        public void NextFrame() => _used = 0;
    }
}
