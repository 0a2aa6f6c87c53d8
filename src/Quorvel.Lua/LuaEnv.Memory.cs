using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Quorvel.Lua;

public sealed unsafe partial class LuaEnv
{
    /// <summary>The memory limit of a new environment: generous for a casual game's scripts, far below what hurts the device.</summary>
    public const long DefaultMemoryLimit = 1L << 30;

    /// <summary>
    /// What the allocator needs, outside the managed heap (Lua hands it to every allocation). <c>Strict</c> is set only
    /// while a host call runs Lua code with no managed frame above Lua's own error handler: only then may an
    /// allocation fail, because Lua raises its memory error with a long jump, and a long jump across managed
    /// frames corrupts the runtime.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MemoryAccount
    {
        public long Used;
        public long Limit;
        public int Strict;
        public int Overdrawn;
        public int Grace; // a deferred error is on its way: the hook that raises it must not fail to allocate
    }

    private readonly unsafe MemoryAccount* _memory = CreateAccount();

    private static unsafe MemoryAccount* CreateAccount()
    {
        var m = (MemoryAccount*)NativeMemory.AllocZeroed((nuint)sizeof(MemoryAccount));
        m->Limit = DefaultMemoryLimit;
        return m;
    }

    /// <summary>
    /// The most memory the scripts may hold, in bytes (0: no limit). Past it, an allocation in script code is
    /// Lua's "not enough memory" error; inside a native member the allocation is granted and the member's call
    /// ends with that error instead.
    /// </summary>
    public unsafe long MemoryLimit
    {
        get => _memoryFreed ? 0 : _memory->Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (!_memoryFreed) _memory->Limit = value;
        }
    }

    /// <summary>Bytes the state holds now.</summary>
    public unsafe long MemoryUsed => _memoryFreed ? 0 : _memory->Used;

    private bool _memoryFreed;

    private unsafe void FreeAccount()
    {
        if (_memoryFreed) return;
        _memoryFreed = true;
        NativeMemory.Free(_memory);
    }

    // KeraLua creates the state through a delegate; from then on the cheaper function pointer does the same work.
    private static readonly LuaAlloc AllocDelegate = (ud, ptr, osize, nsize) => (IntPtr)Allocate((void*)ud, (void*)ptr, osize, nsize);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void* AllocEntry(void* ud, void* ptr, nuint osize, nuint nsize) => Allocate(ud, ptr, osize, nsize);

    private static unsafe void* Allocate(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var m = (MemoryAccount*)ud;
        if (nsize == 0)
        {
            if (ptr != null)
            {
                NativeMemory.Free(ptr);
                m->Used -= (long)osize;
            }
            return null;
        }
        long old = ptr == null ? 0 : (long)osize; // without a block, osize is the kind of object
        long growth = (long)nsize - old;
        if (growth > 0 && m->Limit > 0 && m->Used + growth > m->Limit)
        {
            if (m->Strict != 0 && m->Grace == 0)
                return null;
            m->Overdrawn = 1;
        }
        void* p = NativeMemory.Realloc(ptr, nsize);
        if (p == null)
            return growth <= 0 ? ptr : null; // Lua counts on shrinking never failing
        m->Used += growth;
        return p;
    }

    private static unsafe void UseOwnAllocator(KeraLua.Lua l, void* account)
        => NativeLua.lua_setallocf(l.Handle, (delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)&AllocEntry, account);

    /// <summary>A host call into Lua: allocations may fail inside it (Lua's own handler catches the error).</summary>
    private unsafe LuaStatus ProtectedCall(KeraLua.Lua l, int nargs, int nresults, int handler)
    {
        var m = _memory;
        int saved = m->Strict;
        m->Strict = 1;
        // where the results start, for a deferred error that must replace them (known afterwards for fixed counts)
        int baseTop = nresults < 0 ? NativeLua.lua_gettop(l.Handle) - nargs - 1 : 0;
        var status = l.PCall(nargs, nresults, handler);
        m->Strict = saved;
        if (_deferred is not null)
        {
            if (nresults >= 0)
                baseTop = NativeLua.lua_gettop(l.Handle) - nresults;
            if (status == LuaStatus.OK && TakeDeferredResult(l, baseTop))
                return LuaStatus.ErrRun;
            if (status != LuaStatus.OK)
                DiscardDeferred(l.Handle); // the call failed otherwise first
        }
        return status;
    }

    /// <summary>
    /// Every native function scripts call runs through here: allocations inside it never fail (no long jump
    /// can cross its frames); if one went over the limit, the call ends with a memory error for the script.
    /// </summary>
    private static unsafe int Guarded(IntPtr state, delegate*<LuaEnv, KeraLua.Lua, int> body, bool reportsErrors, bool deferred = false)
    {
        var env = FromState(state, out var l);
        if (env is null) return 0;
        var m = env._memory;
        int strict = m->Strict, overdrawn = m->Overdrawn;
        m->Strict = 0;
        m->Overdrawn = 0;
        int n;
        try
        {
            n = body(env, l);
        }
        catch
        {
            n = 0; // every body catches its own; nothing may unwind into Lua
        }
        bool over = m->Overdrawn != 0;
        m->Strict = strict;
        m->Overdrawn = overdrawn;
        if (over && deferred)
            return env.Defer(l, "not enough memory");
        if (over && reportsErrors)
            return env.PushError(l, "not enough memory");
        return n;
    }
}
