using System.Runtime.InteropServices;

namespace Quorvel.Lua;

/// <summary>
/// The raw entry points of the Lua library that KeraLua's <c>Lua</c> class only offers in an allocating form
/// (strings as byte arrays), and the cheap ones every bridge call makes. Same library as KeraLua's ("lua54",
/// the native asset of the KeraLua package).
/// </summary>
/// <remarks>
/// The <see cref="SuppressGCTransitionAttribute"/> functions neither allocate (our allocator is managed code, and
/// a call back into managed code from such a call is fatal), nor run metamethods, nor raise: reading and pushing
/// plain values, raw reads of a table. Each is a few instructions of C, so the transition is most of its cost.
/// </remarks>
internal static unsafe class NativeLua
{
    private const string Lib = "lua54";

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr l, int index, out nuint length);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint length);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settop(IntPtr l, int index);

    /// <summary>
    /// <c>lua_settop</c> for dropping plain values the host pushed itself: setting the top runs code only for slots
    /// marked to be closed (<c>lua_toclose</c>), which the host never marks.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "lua_settop"), SuppressGCTransition]
    public static extern void lua_settop_plain(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_copy(IntPtr l, int from, int to);


    /// <summary>Pushes "chunk:line:" of the function at <paramref name="level"/> (1: the caller of the running C function), or "".</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_where(IntPtr l, int level);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setallocf(IntPtr l, delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> f, void* ud);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr l, IntPtr hook, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_gethook(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_tothread(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);


    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, int* isNumber);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, int* isNumber);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int index);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, IntPtr p);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    /// <summary>The pseudo-index of the running C function's first upvalue (LUA_REGISTRYINDEX - 1).</summary>
    public const int UpValue1 = -1001000 - 1;
}
