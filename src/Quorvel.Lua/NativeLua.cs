using System.Runtime.InteropServices;

namespace Quorvel.Lua;

/// <summary>
/// The few raw entry points of the Lua library that KeraLua's <c>Lua</c> class only offers in an allocating
/// form (strings as byte arrays). Same library as KeraLua's ("lua54", the native asset of the KeraLua package).
/// </summary>
internal static unsafe class NativeLua
{
    private const string Lib = "lua54";

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr l, int index, out nuint length);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint length);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setallocf(IntPtr l, delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> f, void* ud);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr l, IntPtr hook, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_gethook(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_tothread(IntPtr l, int index);
}
