using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Quorvel.Lua;

public sealed unsafe partial class LuaEnv
{
    // The __index of native objects (other than lists) is this C function, with the type's member tables as
    // upvalues: a property read is one call into native code, not a Lua function that then calls a getter; and
    // methods are the native functions themselves. A C function of ours cannot raise (no long jump across managed
    // frames), so a failed read or call returns and arms the debug library's hook for its return: Lua raises the
    // error as the C function returns, in its own frames, with the position of the script line that called.
    private const int UpTypeId = NativeLua.UpValue1, UpMethods = NativeLua.UpValue1 - 1, UpGetters = NativeLua.UpValue1 - 2;

    private string? _deferred;
    private IntPtr _deferredThread;

    private static readonly LuaFunction MakeIndexFn = MakeIndexEntry;

    private static int MakeIndexEntry(IntPtr state) => Guarded(state, &MakeIndexBody, true);

    /// <summary>(type id, methods, getters) → the type's __index: those three are its upvalues.</summary>
    private static int MakeIndexBody(LuaEnv env, KeraLua.Lua l)
    {
        NativeLua.lua_settop(l.Handle, 3);
        NativeLua.lua_pushcclosure(l.Handle, &IndexEntry, 3);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexEntry(IntPtr state) => Guarded(state, &IndexBody, false, deferred: true);

    private static int IndexBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var h = l.Handle;
            NativeLua.lua_pushvalue(h, 2);
            if (NativeLua.lua_rawget(h, UpMethods) != (int)LuaType.Nil)
                return 1;
            NativeLua.lua_pushvalue(h, 2);
            if (NativeLua.lua_rawget(h, UpGetters) == (int)LuaType.Number)
                return env.ReadMember(l, (AccessorMeta)env._members[(int)NativeLua.lua_tointegerx(h, -1, null)]);
            return env.IndexFirstTime(l);
        }
        catch (Exception ex)
        {
            return env.Defer(l, ExceptionText(ex, "index"));
        }
    }

    private int ReadMember(KeraLua.Lua l, AccessorMeta a)
    {
        try
        {
            return a.Getter(this, l);
        }
        catch (LuaArgException ex) when (ex.StackIndex == 1)
        {
            return Defer(l, $"bad self for '{a.FullName}' ({ex.Message})");
        }
        catch (Exception ex)
        {
            return Defer(l, ExceptionText(ex, a.FullName));
        }
    }

    /// <summary>A key not read before: resolved, cached in the upvalue tables, then read.</summary>
    private int IndexFirstTime(KeraLua.Lua l)
    {
        var h = l.Handle;
        var e = _types[(int)NativeLua.lua_tointegerx(h, UpTypeId, null)];
        var m = FindMember(l, e, 2, 0);
        switch (m)
        {
            case null:
                return Defer(l, _lookupError!);
            case MethodGroupMeta g:
                PushMemberClosure(l, MethodFn, g);
                NativeLua.lua_pushvalue(h, 2);
                NativeLua.lua_pushvalue(h, -2);
                l.RawSet(UpMethods);
                return 1;
            case AccessorMeta a when a.CanRead:
                NativeLua.lua_pushvalue(h, 2);
                l.PushInteger(MemberId(a));
                l.RawSet(UpGetters);
                return ReadMember(l, a);
            case AccessorMeta a:
                return Defer(l, $"member '{a.Name}' of CS.{e.Name} is write-only");
            default:
                return Defer(l, $"CS.{e.Name} has no member '{m.Name}'");
        }
    }

    /// <summary>
    /// The read gives nil; the error is raised by the hook before the reading function's next instruction, with the
    /// position of the read (the next instruction may be on a later line).
    /// </summary>
    private int Defer(KeraLua.Lua l, string message)
    {
        NativeLua.luaL_where(l.Handle, 1);
        var where = LuaMarshal.StringAt(l, -1);
        if (where.StartsWith(PreludeSource, StringComparison.Ordinal))
        {
            // called by one of the binding's own Lua functions (a delegate's __call): the script line is one further
            NativeLua.luaL_where(l.Handle, 2);
            where = LuaMarshal.StringAt(l, -1);
        }
        message = where + message;
        lock (_watchLock)
        {
            _deferred = message;
            _deferredThread = l.Handle;
            _memory->Grace = 1;
            // the return hook fires as this C function returns (in Lua's own frames, whoever called it: a Lua
            // function, pcall, a library function); the count hook is the fallback for the instruction after
            NativeLua.lua_sethook(l.Handle, _hookFunction, HookMaskCount | HookMaskReturn, 1);
        }
        return 0;
    }

    /// <summary>A host call that ran a direct method and nothing after it: its deferred error is the call's error.</summary>
    private bool TakeDeferredResult(KeraLua.Lua l, int baseTop)
    {
        if (TakeDeferred(l.Handle) is not { } message)
            return false;
        lock (_watchLock)
            NativeLua.lua_sethook(l.Handle, IntPtr.Zero, 0, 0);
        NativeLua.lua_settop(l.Handle, baseTop);
        LuaMarshal.PushString(l, message);
        return true;
    }

    private const string PreludeSource = "[quorvel prelude]";

    /// <summary>The deferred error of this thread, taken (the hook fired on it).</summary>
    private string? TakeDeferred(IntPtr thread)
    {
        if (_deferred is not { } message || thread != _deferredThread)
            return null;
        _deferred = null;
        _deferredThread = IntPtr.Zero;
        _memory->Grace = 0;
        return message;
    }

    /// <summary>A deferred error overtaken by another error of the same call: dropped, and its hook taken off.</summary>
    private void DiscardDeferred(IntPtr thread)
    {
        if (TakeDeferred(thread) is null) return;
        lock (_watchLock)
            NativeLua.lua_sethook(thread, IntPtr.Zero, 0, 0);
    }

    /// <summary>A read whose error never got its next instruction (a library function in C did the read, last in the call).</summary>
    private void DropDeferred()
    {
        if (_deferred is not { } message) return;
        _deferred = null;
        _deferredThread = IntPtr.Zero;
        _memory->Grace = 0;
        LogLine($"Lua: a failed read was not raised before the call ended: {message}");
    }
}
