using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Checks that a window can be opened at all. On Linux the window system needs an X display, and the native
/// library crashes the process when it opens a window without one, so we try the display ourselves first.
/// </summary>
internal static unsafe class DisplayProbe
{
    static Task<(string? Problem, Connection? Connection)>? _early;

    /// <summary>Runs the probe on a worker (loading the X library and connecting take a while); the next
    /// <see cref="Take"/> gets its answer.</summary>
    public static void Start() => _early ??= Task.Run(() => (Problem(out var connection), connection));

    /// <summary>The answer of the probe <see cref="Start"/> began, or of one run now.</summary>
    public static string? Take(out Connection? connection)
    {
        var early = Interlocked.Exchange(ref _early, null);
        if (early is null)
            return Problem(out connection);
        (var problem, connection) = early.GetAwaiter().GetResult();
        return problem;
    }

    /// <summary>
    /// Why no window can be opened, or null when one can. Then <paramref name="connection"/> (on Linux) is the probe's
    /// connection to the display, to be disposed once the window is open: when the only client of a display server
    /// (a virtual display, typically) disconnects, the server resets itself, and the window would wait for that.
    /// </summary>
    public static string? Problem(out Connection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux())
            return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint handle = open(null);
        if (handle == 0)
        {
            NativeLibrary.Free(x11);
            return display.Length == 0 ? "DISPLAY is not set" : $"the X display '{display}' can't be opened";
        }
        connection = new Connection(x11, handle, close);
        return null;
    }

    public sealed class Connection(nint x11, nint handle, delegate* unmanaged<nint, int> close) : IDisposable
    {
        bool _closed;

        /// <summary>The size of the display's default screen in pixels, or null when the library can't tell.</summary>
        public (int Width, int Height)? ScreenSize()
        {
            if (_closed
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
                || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
                || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
                return null;
            int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(handle);
            int w = ((delegate* unmanaged<nint, int, int>)displayWidth)(handle, screen);
            int h = ((delegate* unmanaged<nint, int, int>)displayHeight)(handle, screen);
            return w > 0 && h > 0 ? (w, h) : null;
        }

        public void Dispose()
        {
            if (_closed)
                return;
            _closed = true;
            close(handle);
            NativeLibrary.Free(x11);
        }
    }
}
