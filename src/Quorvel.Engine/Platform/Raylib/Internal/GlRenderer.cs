using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>What draws: the GL renderer's name, read from the system GL library once a context is current.</summary>
internal static unsafe class GlRenderer
{
    const uint GlRendererName = 0x1F01;

    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer"];

    /// <summary>
    /// True when GL runs on the CPU. Its vertex stage then runs on the drawing thread, where a skinning shader costs
    /// more than skinning in managed code and uploading positions (measured by the skinned-character benchmark).
    /// </summary>
    public static bool IsSoftware()
    {
        var name = Name();
        return name is not null && SoftwareNames.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));
    }

    static string? Name()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out var export))
                return null;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            return Marshal.PtrToStringUTF8((nint)getString(GlRendererName));
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
