using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Quorvel.Lua;

/// <summary>
/// One Lua state and everything the scripts reach through it: globals, chunks, the module searcher, the
/// class table <c>CS</c>, native objects, handles to script values. Main thread only (the thread that
/// created it); handles released by finalizers are freed by <see cref="Tick"/>.
/// </summary>
/// <remarks>
/// Native code never raises a Lua error: every native function scripts can call catches everything and
/// returns an error marker that the Lua side turns into <c>error(msg, 2)</c>. Host calls into scripts run
/// under <c>pcall</c> with a traceback handler; a script error becomes a <see cref="LuaScriptException"/>.
/// </remarks>
public sealed partial class LuaEnv : IDisposable
{
    private sealed class MainState : KeraLua.Lua
    {
        public MainState(IntPtr account) : base(AllocDelegate, account) => OpenLibs();

        public LuaEnv? Env;
    }

    private readonly MainState _main;
    private readonly IntPtr _mainHandle;
    private readonly IntPtr _extraHandle;
    private readonly int _mainThreadId;
    private bool _disposed;
    private bool _closing;
    private bool _closePending;
    private int _hostDepth;
    private readonly StringBuilder _warning = new();
    private int _handleGeneration = 1;
    private readonly HashSet<int> _liveRefs = new();
    private readonly ConcurrentQueue<(int Reference, int Generation)> _released = new();

    private readonly int _makeTypeRef, _wrapRef, _msghRef, _indexRef, _newIndexRef, _cacheRef;

    public unsafe LuaEnv()
    {
        _main = new MainState((IntPtr)_memory) { Encoding = Encoding.UTF8 };
        UseOwnAllocator(_main, _memory);
        // A leaked environment leaks its state rather than running lua_close (and scripts' __gc) on the finalizer thread.
        GC.SuppressFinalize(_main);
        _main.Env = this;
        _mainHandle = _main.Handle;
        _extraHandle = Marshal.ReadIntPtr(_mainHandle - IntPtr.Size);
        _mainThreadId = System.Environment.CurrentManagedThreadId;
        Classes = new LuaClassRegistry();
        var l = _main;

        // weak-valued cache: userdata id → userdata, so one native object is one userdata
        l.NewTable();
        l.NewTable();
        LuaMarshal.PushString(l, "v");
        l.SetField(-2, "__mode");
        l.SetMetaTable(-2);
        _cacheRef = l.Ref(LuaRegistry.Index);

        var code = Encoding.UTF8.GetBytes(LuaPrelude.Source);
        if (LoadChunk(l, code, LuaPrelude.ChunkName) != LuaStatus.OK)
            throw new LuaException("prelude: " + LuaMarshal.StringAt(l, -1));
        l.PushLightUserData(ErrorMarker);
        PushNativeTable(l);
        if (ProtectedCall(l, 2, 5, 0) != LuaStatus.OK)
            throw new LuaException("prelude: " + LuaMarshal.StringAt(l, -1));
        _newIndexRef = l.Ref(LuaRegistry.Index);
        _indexRef = l.Ref(LuaRegistry.Index);
        _msghRef = l.Ref(LuaRegistry.Index);
        _wrapRef = l.Ref(LuaRegistry.Index);
        _makeTypeRef = l.Ref(LuaRegistry.Index);

        // Lua warnings (an error in a script's __gc, warn(...)) go to the log sink
        l.SetWarningFunction(WarnFn, _mainHandle);
        InitWatchdog(l);
    }

    /// <summary>The classes scripts reach through <c>CS</c>; register before scripts look them up.</summary>
    public LuaClassRegistry Classes { get; }

    /// <summary>Where the layer writes its own log lines (calls after disposal, queue problems). Null: none.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Where the scripts' <c>print</c> goes. Null: standard output.</summary>
    public Action<string>? Print { get; set; }

    /// <summary>
    /// The native module loader behind <c>require</c>: module name as the script wrote it ("a.b.c" or "a/b/c")
    /// → the module's source text, or null when there is no such module (byte code is refused).
    /// </summary>
    public Func<string, byte[]?>? ModuleLoader { get; set; }

    /// <summary>The garbage-collection step of <see cref="Tick"/> in kilobytes (0: one basic step).</summary>
    public int GcStepKb { get; set; }

    /// <summary>True once <see cref="Dispose"/> was called (the state itself may still be finishing a script call).</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Script values currently held by handles (for diagnostics and tests).</summary>
    public int LiveHandleCount => _liveRefs.Count;

    /// <summary>Native objects currently held by script userdata (for diagnostics and tests).</summary>
    public int LiveObjectCount => Objects.Count;

    internal int HandleGeneration => _handleGeneration;

    internal bool IsGenerationLive(int generation) => !_disposed && generation == _handleGeneration;

    internal KeraLua.Lua MainLua => _main;

    // ---- globals ----

    /// <summary>Sets a global (raw: the globals table's metatable is not consulted).</summary>
    public void SetGlobal<T>(string name, T value)
    {
        var l = Usable();
        int top = l.GetTop();
        try
        {
            l.PushGlobalTable();
            LuaMarshal.PushString(l, name);
            LuaMarshal.Push(this, l, value);
            l.RawSet(-3);
        }
        finally
        {
            l.SetTop(top);
        }
    }

    /// <summary>Reads a global (raw), converted to <typeparamref name="T"/>; nil gives the default.</summary>
    public T GetGlobal<T>(string name)
    {
        var l = Usable();
        int top = l.GetTop();
        try
        {
            l.PushGlobalTable();
            LuaMarshal.PushString(l, name);
            l.RawGet(-2);
            return ReadResult<T>(l, -1, name);
        }
        finally
        {
            l.SetTop(top);
        }
    }

    public object? GetGlobal(string name) => GetGlobal<object?>(name);

    // ---- chunks ----

    /// <summary>Runs source text as a chunk. The chunk name is used as given ("@name" shows as "name:line:").</summary>
    public void DoString(string source, string chunkName = "chunk") => Run(Encoding.UTF8.GetBytes(source), chunkName, 0);

    /// <summary>Runs a chunk and returns its first result.</summary>
    public T DoString<T>(string source, string chunkName = "chunk") => RunFor<T>(Encoding.UTF8.GetBytes(source), chunkName);

    /// <summary>Runs source text given as UTF-8 bytes (a byte-order mark is skipped; byte code is refused).</summary>
    public void DoBuffer(byte[] chunk, string chunkName) => Run(chunk, chunkName, 0);

    public T DoBuffer<T>(byte[] chunk, string chunkName) => RunFor<T>(chunk, chunkName);

    /// <summary>Compiles source text without running it (byte code is refused).</summary>
    public LuaFunctionRef Load(byte[] chunk, string chunkName)
    {
        var l = Usable();
        if (LoadChunk(l, chunk, chunkName) != LuaStatus.OK)
            throw LoadError(l);
        return new LuaFunctionRef(this, TakeRef(l), chunkName);
    }

    public LuaFunctionRef Load(string source, string chunkName) => Load(Encoding.UTF8.GetBytes(source), chunkName);

    private void Run(byte[] chunk, string chunkName, int nresults)
    {
        var l = Usable();
        int top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _msghRef);
        if (LoadChunk(l, chunk, chunkName) != LuaStatus.OK)
        {
            var ex = LoadError(l);
            l.SetTop(top);
            throw ex;
        }
        EnterHost();
        try
        {
            if (ProtectedCall(l, 0, nresults, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, chunkName);
            if (nresults == 0)
                l.SetTop(top);
        }
        finally
        {
            LeaveHost();
        }
    }

    private T RunFor<T>(byte[] chunk, string chunkName)
    {
        var l = Usable();
        int top = l.GetTop();
        EnterHost();
        try
        {
            Run(chunk, chunkName, 1);
            return ReadResult<T>(l, top + 2, chunkName);
        }
        finally
        {
            if (!_closing) l.SetTop(top);
            LeaveHost();
        }
    }

    // ---- the host's calls into the state: closing waits for the outermost one ----

    private void EnterHost()
    {
        if (_hostDepth++ == 0)
            NoteOuterCall();
    }

    private void LeaveHost()
    {
        if (--_hostDepth != 0)
            return;
        EndOuterCall();
        if (_closePending)
            CloseState();
    }

    private LuaScriptException LoadError(KeraLua.Lua l)
    {
        var msg = l.Type(-1) == LuaType.String ? LuaMarshal.StringAt(l, -1) : "(load error)";
        l.Pop(1);
        return new LuaScriptException(msg, null, null);
    }

    /// <summary>Compiles source text. Byte code is refused: Lua does not verify it, and a crafted chunk corrupts memory.</summary>
    internal static unsafe LuaStatus LoadChunk(KeraLua.Lua l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        const string mode = "t";
        if (chunk.Length >= 3 && chunk[0] == 0xEF && chunk[1] == 0xBB && chunk[2] == 0xBF)
            chunk = chunk[3..];
        int nameLen = Encoding.UTF8.GetByteCount(chunkName);
        Span<byte> name = nameLen < 480 ? stackalloc byte[nameLen + 1] : new byte[nameLen + 1];
        Encoding.UTF8.GetBytes(chunkName, name);
        name[nameLen] = 0;
        Span<byte> m = stackalloc byte[4];
        int ml = Encoding.ASCII.GetBytes(mode, m);
        m[ml] = 0;
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        fixed (byte* mp = m)
            return (LuaStatus)NativeLua.luaL_loadbufferx(l.Handle, p == null ? (byte*)&ml : p, (nuint)chunk.Length, n, mp);
    }

    // ---- per frame, handles, disposal ----

    /// <summary>Per-frame housekeeping: frees handles queued by finalizers, then one garbage-collection step.</summary>
    public void Tick()
    {
        if (_disposed || System.Environment.CurrentManagedThreadId != _mainThreadId)
            return;
        DrainReleased();
        EnterHost(); // finalizers of scripts run here
        try
        {
            _main.GarbageCollector(LuaGC.Step, GcStepKb);
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>A full garbage collection (as <c>collectgarbage()</c>), after freeing queued handles.</summary>
    public void FullCollect()
    {
        Usable();
        DrainReleased();
        EnterHost();
        try
        {
            _main.GarbageCollector(LuaGC.Collect, 0);
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>
    /// Releases every script value handed out to native code (tables, functions, delegates made from
    /// script functions). Handles made before become dead: using them is a logged no-op.
    /// </summary>
    public void ReleaseAllHandles()
    {
        if (_disposed) return;
        Usable();
        foreach (var r in _liveRefs)
            _main.Unref(LuaRegistry.Index, r);
        _liveRefs.Clear();
        _released.Clear();
        _handleGeneration++;
    }

    internal void ReleaseReference(int reference, int generation)
    {
        if (_disposed || generation != _handleGeneration)
            return;
        if (System.Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _released.Enqueue((reference, generation));
            return;
        }
        if (_liveRefs.Remove(reference))
            _main.Unref(LuaRegistry.Index, reference);
    }

    internal void QueueRelease(int reference, int generation)
    {
        if (!_disposed && generation == _handleGeneration)
            _released.Enqueue((reference, generation));
    }

    private void DrainReleased()
    {
        while (_released.TryDequeue(out var r))
        {
            if (r.Generation == _handleGeneration && _liveRefs.Remove(r.Reference))
                _main.Unref(LuaRegistry.Index, r.Reference);
        }
    }

    internal int TakeRef(KeraLua.Lua l)
    {
        int r = l.Ref(LuaRegistry.Index);
        _liveRefs.Add(r);
        return r;
    }

    /// <summary>
    /// Closes the state: every native object is let go, every handle and delegate handed out becomes a
    /// logged no-op. Called from inside a script call (a script asking for a restart), the state is closed
    /// when the outermost call from native code returns; calls into scripts are refused from now on.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (System.Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("LuaEnv.Dispose must run on the thread that created the environment.");
        _disposed = true;
        if (_hostDepth > 0)
        {
            _closePending = true;
            return;
        }
        CloseState();
    }

    private void CloseState()
    {
        _closePending = false;
        lock (_watchLock)
        {
            _closing = true;
            _watchTimer?.Dispose();
            _watchTimer = null;
        }
        ForgetLastState();
        _main.Close(); // runs every __gc: native objects are let go
        FreeAccount();
        ForgetLastState();
        _disposed = true;
        _main.Env = null;
        _liveRefs.Clear();
        _released.Clear();
        Objects.Clear();
        _threads.Clear();
        _members.Clear();
        _memberIds.Clear();
        _types.Clear();
        _typeByType.Clear();
        _entryForRuntime.Clear();
        if (_extraHandle != IntPtr.Zero)
        {
            var h = GCHandle.FromIntPtr(_extraHandle);
            if (h.IsAllocated) h.Free();
        }
    }

    private static readonly LuaWarnFunction WarnFn = WarnEntry;

    private static void WarnEntry(IntPtr ud, IntPtr msg, int toContinue)
    {
        try
        {
            var env = FromState(ud, out _);
            if (env is null) return;
            env._warning.Append(Marshal.PtrToStringUTF8(msg));
            if (toContinue != 0) return;
            var text = env._warning.ToString();
            env._warning.Clear();
            if (!text.StartsWith('@')) // control messages ("@on", "@off")
                env.LogLine("Lua warning: " + text);
        }
        catch
        {
            // never raise into Lua
        }
    }

    internal void LogLine(string message)
    {
        try
        {
            Log?.Invoke(message);
        }
        catch
        {
            // a failing sink must not take the caller down
        }
    }

    /// <summary>The main state, checked: not disposed, on the main thread.</summary>
    private KeraLua.Lua Usable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (System.Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("The Lua environment is used from the main thread only.");
        return _main;
    }
}
