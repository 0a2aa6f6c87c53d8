using System.Diagnostics;
using KeraLua;

namespace Quorvel.Lua;

public sealed partial class LuaEnv
{
    /// <summary>The time budget of a new environment's calls into scripts: generous, for a slow device's boot.</summary>
    public static readonly TimeSpan DefaultScriptTimeBudget = TimeSpan.FromSeconds(10);

    private const int HookMaskCount = 1 << 3; // LUA_MASKCOUNT
    private const int HookMaskReturn = 1 << 1; // LUA_MASKRET

    // The watchdog: a timer sees that the outermost call from native code into scripts is still the same one
    // after the budget, and arms an instruction-count hook on the running threads (lua_sethook is the one call
    // Lua allows from outside the running thread). The hook is the debug library's own C hook calling a Lua
    // function, so the error it raises never crosses a managed frame. Armed only on demand: a count hook left
    // on slows every Lua instruction.
    private readonly object _watchLock = new();
    private Timer? _watchTimer;
    private TimeSpan _budget;
    private long _callSerial;
    private long _watchSerial = -1;
    private long _watchSince;
    private long _overdueSerial = -1;
    private bool _tripped;
    private bool _tripLogged;
    private IntPtr _hookFunction;
    private readonly List<IntPtr> _running = new();
    private int _anchorRef;

    /// <summary>
    /// How long one call from native code into scripts may run (a frame's update, a chunk, a module): past it the
    /// call ends with a script error and a log line naming the function. <see cref="TimeSpan.Zero"/> turns the
    /// watchdog off. The check is coarse: a call is ended within about a quarter of the budget after it ran out.
    /// </summary>
    public TimeSpan ScriptTimeBudget
    {
        get => _budget;
        set
        {
            if (value < TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value));
            lock (_watchLock)
            {
                _budget = value == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : value;
                _watchTimer?.Dispose();
                _watchTimer = null;
                if (_budget > TimeSpan.Zero && !_disposed)
                {
                    var period = TimeSpan.FromTicks(Math.Clamp(_budget.Ticks / 4, TimeSpan.FromMilliseconds(5).Ticks, TimeSpan.FromMilliseconds(250).Ticks));
                    // weakly: an environment dropped without Dispose must not be kept alive (and watched) by its timer
                    _watchTimer = new Timer(static s => { if (((WeakReference<LuaEnv>)s!).TryGetTarget(out var env)) env.Watch(); },
                        new WeakReference<LuaEnv>(this), period, period);
                }
            }
        }
    }

    private string BudgetText => $"script call ran longer than its budget of {(long)_budget.TotalMilliseconds} ms (watchdog)";

    /// <summary>Called once the prelude has run: the debug library's hook function, and a table that keeps resumed threads alive.</summary>
    private void InitWatchdog(KeraLua.Lua l)
    {
        _hookFunction = NativeLua.lua_gethook(l.Handle);
        NativeLua.lua_sethook(l.Handle, IntPtr.Zero, 0, 0);
        l.NewTable();
        _anchorRef = l.Ref(LuaRegistry.Index);
        ScriptTimeBudget = DefaultScriptTimeBudget;
    }

    private void NoteOuterCall() => _callSerial++;

    // timer thread
    private void Watch()
    {
        lock (_watchLock)
        {
            if (_disposed || _closing || _hookFunction == IntPtr.Zero)
                return;
            long serial = Volatile.Read(ref _callSerial);
            long now = Stopwatch.GetTimestamp();
            if (Volatile.Read(ref _hostDepth) == 0 || serial != _watchSerial)
            {
                _watchSerial = serial;
                _watchSince = now;
                return;
            }
            if (Stopwatch.GetElapsedTime(_watchSince, now) < _budget)
                return;
            Volatile.Write(ref _overdueSerial, serial);
            // every thread of the running chain: the innermost runs, the others may catch its error and go on
            NativeLua.lua_sethook(_mainHandle, _hookFunction, HookMaskCount, 1);
            foreach (var thread in _running)
                NativeLua.lua_sethook(thread, _hookFunction, HookMaskCount, 1);
        }
    }

    /// <summary>After the outermost call: a tripped watchdog's hooks are taken off again.</summary>
    private void EndOuterCall()
    {
        DropDeferred();
        if (!_tripped && _running.Count == 0)
            return;
        lock (_watchLock)
        {
            _tripped = false;
            _tripLogged = false;
            if (_closing)
                return;
            NativeLua.lua_sethook(_mainHandle, IntPtr.Zero, 0, 0);
            if (_running.Count > 0)
            {
                // a resume whose end an error skipped: let go of the threads it kept
                _running.Clear();
                _main.NewTable();
                _main.RawSetInteger(LuaRegistry.Index, _anchorRef);
            }
        }
    }

    private void NoteWatchdogError(string? functionName)
    {
        if (!_tripped || _tripLogged) return;
        _tripLogged = true;
        LogLine($"Lua: {Describe(functionName)} ran longer than its budget of {(long)_budget.TotalMilliseconds} ms; the watchdog ended it");
    }

    // ---- natives of the prelude's hook and coroutine wrappers ----

    private static readonly LuaFunction WatchFn = WatchEntry;
    private static readonly LuaFunction TrippedFn = TrippedEntry;
    private static readonly LuaFunction EnterFn = EnterEntry;
    private static readonly LuaFunction LeaveFn = LeaveEntry;

    private static unsafe int WatchEntry(IntPtr state) => Guarded(state, &WatchBody, false);

    /// <summary>The hook fired: the budget's message when the current call is overdue; else a stale arming, taken off.</summary>
    private static int WatchBody(LuaEnv env, KeraLua.Lua l)
    {
        bool overdue = env._hostDepth > 0 && Volatile.Read(ref env._overdueSerial) == env._callSerial;
        if (env.TakeDeferred(l.Handle) is { } failedRead)
        {
            if (!overdue)
                lock (env._watchLock)
                    NativeLua.lua_sethook(l.Handle, IntPtr.Zero, 0, 0);
            LuaMarshal.PushString(l, failedRead);
            NativeLua.lua_pushinteger(l.Handle, 0); // the message says where already
            return 2;
        }
        if (overdue)
        {
            env._tripped = true;
            LuaMarshal.PushString(l, env.BudgetText);
            NativeLua.lua_pushinteger(l.Handle, 2);
            return 2;
        }
        lock (env._watchLock)
            NativeLua.lua_sethook(l.Handle, IntPtr.Zero, 0, 0);
        return 0;
    }

    private static unsafe int TrippedEntry(IntPtr state) => Guarded(state, &TrippedBody, false);

    private static int TrippedBody(LuaEnv env, KeraLua.Lua l)
    {
        l.PushBoolean(env._tripped);
        return 1;
    }

    private static unsafe int EnterEntry(IntPtr state) => Guarded(state, &EnterBody, false);

    /// <summary>A coroutine is resumed: the watchdog must reach it, and it stays alive while it may be armed.</summary>
    private static int EnterBody(LuaEnv env, KeraLua.Lua l)
    {
        var thread = NativeLua.lua_tothread(l.Handle, 1);
        if (thread == IntPtr.Zero) return 0;
        lock (env._watchLock)
        {
            env._running.Add(thread);
            l.RawGetInteger(LuaRegistry.Index, env._anchorRef);
            l.PushCopy(1);
            l.RawSetInteger(-2, env._running.Count);
            l.Pop(1);
        }
        return 0;
    }

    private static unsafe int LeaveEntry(IntPtr state) => Guarded(state, &LeaveBody, false);

    private static int LeaveBody(LuaEnv env, KeraLua.Lua l)
    {
        lock (env._watchLock)
        {
            int depth = env._running.Count;
            if (depth == 0) return 0;
            env._running.RemoveAt(depth - 1);
            l.RawGetInteger(LuaRegistry.Index, env._anchorRef);
            l.PushNil();
            l.RawSetInteger(-2, depth);
            l.Pop(1);
        }
        return 0;
    }
}
