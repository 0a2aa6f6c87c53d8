using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// On Linux, the sound library's probe of a machine without a sound card makes the system's ALSA library print a
/// dozen lines of its own. While the device is being opened those lines are dropped, so that the engine's one line
/// says what happened; afterwards ALSA reports as it normally does.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    public static void Run(Action open)
    {
        delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> setHandler = null;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
            setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        if (setHandler != null)
            setHandler(&Ignore);
        try
        {
            open();
        }
        finally
        {
            if (setHandler != null)
                setHandler(null);
        }
    }

    // The handler is variadic in C; the arguments after the format are left unread, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
