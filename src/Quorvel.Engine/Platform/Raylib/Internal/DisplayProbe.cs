using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Checks that a window can be opened at all. On Linux the window system needs an X display, and the native
/// library crashes the process when it opens a window without one, so we try the display ourselves first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Why no window can be opened, or null when one can. Then <paramref name="connection"/> (on Linux) is the probe's
    /// connection to the display, to be disposed once the window is open: when the only client of a display server
    /// (a virtual display, typically) disconnects, the server resets itself, and the window would wait for that.
    /// </summary>
    public static string? Problem(out IDisposable? connection)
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

    sealed class Connection(nint x11, nint handle, delegate* unmanaged<nint, int> close) : IDisposable
    {
        bool _closed;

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
