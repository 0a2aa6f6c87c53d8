/*
 * Runs script functions from native code and moves data between Lua tables and .NET values. A call
 * comes in two halves: BeginCall or BeginTableCall leaves the message handler at top + 1 and the
 * function at top + 2, the caller pushes its arguments, and the matching EndCall runs it, reads
 * results from top + 2 and restores the stack to top. BeginTable and EndTable bracket table work
 * the same way, with the table at top + 1. EnterHost and LeaveHost must stay balanced, since a
 * Dispose requested by a script waits for that depth to be released.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Quorvel.Lua;

public sealed unsafe partial class LuaEnv
{
    // ---- calls from native code into scripts ----

    /// <summary>LUA_MINSTACK: the free stack slots Lua guarantees to a frame on entry.</summary>
    private const int LuaMinStack = 20;

    /// <summary>Checks the handle and pushes the message handler and the function; false (logged) when dead.</summary>
    internal bool BeginCall(LuaFunctionRef f, int nargs, out KeraLua.Lua l, out int top)
    {
        // Both out values are set before the checks, so they are defined when the method returns
        // false; in that case nothing has been pushed and no EndCall may follow.
        l = _main;
        top = 0;
        if (!CanCall(f, f.Name))
            return false;
        // The height found here is the base for the whole call: EndCall derives the handler and
        // result positions from it and returns the stack to it.
        top = NativeLua.lua_gettop(l.Handle);
        // An empty frame needs no check: Lua keeps LuaMinStack slots free above the host's base and above the
        // arguments of every native function it calls, and the check is a full transition out of managed code.
        if ((top != 0 || nargs + 4 > LuaMinStack) && !GrowStack(l, nargs + 4))
        {
            LogLine("Lua: stack overflow calling a script function; call ignored");
            return false;
        }
        // The handler has to lie below the function, at top + 1, because a protected call consumes
        // the function and its arguments but leaves the handler in place. The host depth is not
        // raised here; EndCall does that.
        NativeLua.lua_rawgeti(l.Handle, (int)LuaRegistry.Index, _msghRef);
        NativeLua.lua_rawgeti(l.Handle, (int)LuaRegistry.Index, f.Reference);
        return true;
    }

    // Out of line: a native call that may allocate needs a transition frame, which the JIT would otherwise set up
    // in the caller's prologue on every call, also when the check is skipped.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool GrowStack(KeraLua.Lua l, int n) => l.CheckStack(n);

    /// <summary>
    /// Shared gate for both ways of starting a call. A refusal is logged and returned as false, so
    /// native code calling a script late, or from the wrong thread, carries on without an
    /// exception.
    /// </summary>
    private bool CanCall(LuaRef r, string? name)
    {
        // The name is formatted only on the way out: this check runs on every call into the scripts.
        if (_disposed || _closing)
        {
            LogLine($"Lua: call to {Describe(name)} after the Lua environment was disposed; ignored");
            return false;
        }
        if (!r.IsAlive)
        {
            LogLine($"Lua: call to {Describe(name)} through a released handle; ignored");
            return false;
        }
        // A Lua state must not be entered by two threads at once, so calls from other threads are
        // dropped rather than queued.
        if (System.Environment.CurrentManagedThreadId != _mainThreadId)
        {
            LogLine($"Lua: call to {Describe(name)} from thread {System.Environment.CurrentManagedThreadId}, not the main thread; ignored");
            return false;
        }
        return true;
    }

    private static string Describe(string? name) => name is null ? "a script function" : $"the script function '{name}'";

    // Every EndCall holds the host depth from the call through reading its results: a Dispose asked for by
    // the script closes the state only once they are read.

    internal void EndCall(LuaFunctionRef f, KeraLua.Lua l, int top, int nargs)
    {
        // Raised outside the try, so the finally block releases only a depth that was really
        // taken.
        EnterHost();
        try
        {
            // On failure the error object is still on top of the stack. DescribeFunction runs
            // before ScriptError reads that object, so it has to leave the stack as it found it.
            if (CallAndDrop(l, nargs, top) != LuaStatus.OK)
                throw ScriptError(l, top, f.Name ?? DescribeFunction(f.Reference));
        }
        finally
        {
            LeaveHost();
        }
    }

    // Kept out of the caller's try block: on 64-bit the JIT calls a native function from inside a try region
    // through a full marshalling stub instead of inline, which costs more than the call into the script.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private LuaStatus CallAndDrop(KeraLua.Lua l, int nargs, int top)
    {
        // Asks for zero results, so Lua discards whatever the function returns; top + 1 is the
        // position of the message handler.
        var status = ProtectedCall(l, nargs, 0, top + 1);
        if (status == LuaStatus.OK)
            NativeLua.lua_settop_plain(l.Handle, top); // only the message handler is left above the caller's top
        // A failed call returns with the stack untouched, because the caller still needs the error
        // object.
        return status;
    }

    /// <summary>
    /// One result is requested, and Lua pads with nil if the function returns nothing, so slot top
    /// + 2 is filled after success. With top = 0 the handler is in slot 1 and the result in slot 2.
    /// </summary>
    internal TResult EndCall<TResult>(LuaFunctionRef f, KeraLua.Lua l, int top, int nargs)
    {
        EnterHost();
        try
        {
            if (ProtectedCall(l, nargs, 1, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, f.Name ?? DescribeFunction(f.Reference));
            var r = ReadResult<TResult>(l, top + 2, f.Name);
            l.SetTop(top);
            return r;
        }
        catch
        {
            // Needed when converting the result throws, as handler and result are then still on
            // the stack. After a script error it changes nothing, since ScriptError has already
            // restored the height.
            l.SetTop(top);
            throw;
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>Ends a call begun by <see cref="BeginTableCall"/> (whose host depth it releases).</summary>
    internal void EndCall(string name, KeraLua.Lua l, int top, int nargs)
    {
        // No EnterHost here: BeginTableCall took the depth already, and a second one would never
        // be released.
        try
        {
            if (ProtectedCall(l, nargs, 0, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, name);
            l.SetTop(top);
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>
    /// Table-call counterpart of the generic EndCall above: same stack layout, but the depth comes
    /// from BeginTableCall and the name is known, so no function lookup is needed for errors.
    /// </summary>
    internal TResult EndCall<TResult>(string name, KeraLua.Lua l, int top, int nargs)
    {
        try
        {
            if (ProtectedCall(l, nargs, 1, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, name);
            var r = ReadResult<TResult>(l, top + 2, name);
            l.SetTop(top);
            return r;
        }
        catch
        {
            l.SetTop(top);
            throw;
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>
    /// Returns however many values the script function gave, in order; no results give an empty
    /// array.
    /// </summary>
    internal object?[] EndCallDynamic(LuaFunctionRef f, KeraLua.Lua l, int top, int nargs)
    {
        EnterHost();
        try
        {
            // A result count of -1 is Lua's "multiple results" setting, which keeps all returned
            // values.
            if (ProtectedCall(l, nargs, -1, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, f.Name ?? DescribeFunction(f.Reference));
            // Whatever lies above the handler is a result. With top = 0 and three results in slots
            // 2 to 4, the height is 4 and n = 4 - 1 = 3.
            int n = l.GetTop() - (top + 1);
            var r = new object?[n];
            for (int i = 0; i < n; i++) r[i] = ReadAny(l, top + 2 + i);
            l.SetTop(top);
            return r;
        }
        catch
        {
            l.SetTop(top);
            throw;
        }
        finally
        {
            LeaveHost();
        }
    }

    /// <summary>
    /// For callers that know the return type only at run time. The stack is restored in the finally
    /// block, so the early returns need no cleanup of their own.
    /// </summary>
    internal object? EndCallAs(LuaFunctionRef f, KeraLua.Lua l, int top, int nargs, Type returnType)
    {
        EnterHost();
        try
        {
            if (ProtectedCall(l, nargs, 1, top + 1) != LuaStatus.OK)
                throw ScriptError(l, top, f.Name ?? DescribeFunction(f.Reference));
            if (returnType == typeof(void)) return null;
            // A missing result becomes the default of the type, as in ReadResult: 0 for int, null
            // for a reference type or a nullable value type.
            if (l.Type(top + 2) is LuaType.Nil or LuaType.None)
                return returnType.IsValueType ? Activator.CreateInstance(returnType) : null;
            return ReadAs(l, top + 2, returnType);
        }
        catch (LuaArgException ex)
        {
            // The conversion error is rethrown with the function name, since what was expected and
            // what was found do not tell which script function is at fault.
            throw new LuaException($"script function {f.Name ?? ""} returned {ex.Got}, {ex.Expected} expected");
        }
        finally
        {
            l.SetTop(top);
            LeaveHost();
        }
    }

    /// <summary>A result converted to <typeparamref name="T"/>; nil gives the default.</summary>
    private T ReadResult<T>(KeraLua.Lua l, int idx, string? name)
    {
        // Nil is checked before conversion, so an absent field or result is no error: int gives 0
        // and string gives null.
        if (l.Type(idx) is LuaType.Nil or LuaType.None)
            return default!;
        try
        {
            return LuaMarshal.Read<T>(this, l, idx);
        }
        catch (LuaArgException ex)
        {
            // The name passed in leads the message; a numeric key arrives as "[3]" and is shown as
            // '[3]'.
            throw new LuaException($"{(name is null ? "script value" : $"'{name}'")}: got {ex.Got}, {ex.Expected} expected");
        }
    }

    /// <summary>The script error on the stack (above the message handler at top + 1) as an exception; restores the stack.</summary>
    private LuaScriptException ScriptError(KeraLua.Lua l, int top, string? functionName)
    {
        string msg;
        string? traceback = null;
        // An error may arrive as a table with the message in slot 1 and the traceback in slot 2.
        // Any other error value is used directly and has no traceback.
        if (l.Type(-1) == LuaType.Table)
        {
            l.RawGetInteger(-1, 1);
            msg = l.Type(-1) == LuaType.String ? LuaMarshal.StringAt(l, -1) : "(error)";
            // The popped value uncovers the error table again, so the next read at -1 addresses
            // the table and not the message.
            l.Pop(1);
            l.RawGetInteger(-1, 2);
            if (l.Type(-1) == LuaType.String) traceback = LuaMarshal.StringAt(l, -1);
            l.Pop(1);
        }
        else
        {
            msg = l.Type(-1) == LuaType.String ? LuaMarshal.StringAt(l, -1) : "(error object is not a string)";
        }
        // Message and traceback are copied into .NET strings before this point, because the error
        // object is gone once the stack is cut back.
        l.SetTop(top);
        NoteWatchdogError(functionName);
        return new LuaScriptException(msg, traceback, functionName);
    }

    /// <summary>Where a function was defined ("function &lt;mod:12&gt;"), for errors of calls through references.</summary>
    private string? DescribeFunction(int reference)
    {
        // This only decorates an error that is already being reported, so a failure here yields
        // null instead of replacing the real error.
        try
        {
            var l = _main;
            int top = l.GetTop();
            l.RawGetInteger(LuaRegistry.Index, reference);
            var info = new LuaDebug();
            string? result = null;
            // The ">" option makes Lua take the function from the top of the stack and pop it; "S"
            // fills in the source name and defining line.
            if (l.Type(-1) == LuaType.Function && l.GetInfo(">S", ref info))
                result = $"function <{info.ShortSource}:{info.LineDefined}>";
            l.SetTop(top);
            return result;
        }
        catch
        {
            return null;
        }
    }

    // ---- tables ----

    /// <summary>Pushes t[key] (through metamethods, protected, when t has a metatable). t is an absolute index.</summary>
    private void PushField(KeraLua.Lua l, int t, string key)
    {
        // Without a metatable no script code can run, so a raw read needs no protected call.
        // GetMetaTable pushes nothing when it returns false, but pushes the metatable otherwise,
        // hence the Pop below.
        if (!l.GetMetaTable(t))
        {
            LuaMarshal.PushString(l, key);
            l.RawGet(t);
            return;
        }
        l.Pop(1);
        l.RawGetInteger(LuaRegistry.Index, _msghRef);
        // The handler sits at h, so the height before this lookup was h - 1, which is what
        // ScriptError restores if a metamethod fails.
        int h = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _indexRef);
        l.PushCopy(t);
        LuaMarshal.PushString(l, key);
        if (ProtectedCall(l, 2, 1, h) != LuaStatus.OK)
            throw ScriptError(l, h - 1, $"index '{key}'");
        // Taking out the handler moves the result from h + 1 down to h, leaving the stack one
        // value higher, exactly as the raw path does.
        l.Remove(h);
    }

    /// <summary>
    /// Integer-key twin of the method above. The key stays a Lua integer, so key 1 and key "1"
    /// address different entries.
    /// </summary>
    private void PushField(KeraLua.Lua l, int t, long key)
    {
        if (!l.GetMetaTable(t))
        {
            l.RawGetInteger(t, key);
            return;
        }
        l.Pop(1);
        l.RawGetInteger(LuaRegistry.Index, _msghRef);
        int h = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _indexRef);
        l.PushCopy(t);
        l.PushInteger(key);
        if (ProtectedCall(l, 2, 1, h) != LuaStatus.OK)
            throw ScriptError(l, h - 1, $"index [{key}]");
        l.Remove(h);
    }

    /// <summary>t[key] = value on top (popped), through __newindex when t has a metatable.</summary>
    private void StoreField(KeraLua.Lua l, int t, Action<KeraLua.Lua> pushKey, string keyText)
    {
        // The raw path needs the key below the value, so the key is pushed second and then moved
        // under it; RawSet pops both.
        if (!l.GetMetaTable(t))
        {
            pushKey(l);
            l.Insert(-2);
            l.RawSet(t);
            return;
        }
        l.Pop(1);
        // The value keeps its place at v while the handler goes to v + 1, and a copy is passed as
        // the third argument. Cutting the stack to v - 1 afterwards removes the original, so the
        // value is consumed on this path too, also after an error.
        int v = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _msghRef);
        int h = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _newIndexRef);
        l.PushCopy(t);
        pushKey(l);
        l.PushCopy(v);
        if (ProtectedCall(l, 3, 0, h) != LuaStatus.OK)
            throw ScriptError(l, v - 1, $"assign {keyText}");
        l.SetTop(v - 1);
    }

    /// <summary>Pushes the table; the caller ends with <see cref="EndTable"/> (metamethods may run in between).</summary>
    private KeraLua.Lua BeginTable(LuaTable t, out int top)
    {
        // Unlike BeginCall, an unusable handle throws here, because a read has no result to give
        // that could stand for "ignored".
        var l = Usable();
        // A reference is a slot number in one environment's registry; used in another it would
        // pick an unrelated value.
        if (!t.IsAlive || t.Env != this)
            throw new LuaException("the table handle is no longer alive");
        top = l.GetTop();
        l.CheckStack(8);
        l.RawGetInteger(LuaRegistry.Index, t.Reference);
        // The depth is taken last, so the exceptions thrown above leave it unchanged. Callers
        // therefore start their try block after BeginTable has returned.
        EnterHost();
        return l;
    }

    private void EndTable(KeraLua.Lua l, int top)
    {
        // The stack is left alone once closing has begun, but the depth is released regardless.
        // The order matters: a pending Dispose may act when the depth drops.
        if (!_closing) l.SetTop(top);
        LeaveHost();
    }

    /// <summary>
    /// Metamethods count here, so a field supplied through __index is found; a missing one gives
    /// the default of T.
    /// </summary>
    internal T TableGet<T>(LuaTable t, string key)
    {
        var l = BeginTable(t, out int top);
        try
        {
            PushField(l, top + 1, key);
            return ReadResult<T>(l, -1, key);
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal T TableGet<T>(LuaTable t, long key)
    {
        var l = BeginTable(t, out int top);
        try
        {
            PushField(l, top + 1, key);
            return ReadResult<T>(l, -1, $"[{key}]");
        }
        finally
        {
            EndTable(l, top);
        }
    }

    /// <summary>
    /// The value is pushed first because StoreField expects it on top of the stack and the table
    /// below it at top + 1.
    /// </summary>
    internal void TableSet<T>(LuaTable t, string key, T value)
    {
        var l = BeginTable(t, out int top);
        try
        {
            LuaMarshal.Push(this, l, value);
            StoreField(l, top + 1, x => LuaMarshal.PushString(x, key), key);
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal void TableSet<T>(LuaTable t, long key, T value)
    {
        var l = BeginTable(t, out int top);
        try
        {
            LuaMarshal.Push(this, l, value);
            StoreField(l, top + 1, x => x.PushInteger(key), $"[{key}]");
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal bool TableHasFunction(LuaTable t, string name)
    {
        // An empty name is answered before the handle is checked, so it gives false even for a
        // dead table, where other names throw.
        if (string.IsNullOrEmpty(name)) return false;
        var l = BeginTable(t, out int top);
        try
        {
            PushField(l, top + 1, name);
            return l.Type(-1) == LuaType.Function;
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal LuaFunctionRef? TableGetFunction(LuaTable t, string name)
    {
        var l = BeginTable(t, out int top);
        try
        {
            PushField(l, top + 1, name);
            if (l.Type(-1) != LuaType.Function) return null;
            // The new handle holds its own registry reference, so the function stays usable even
            // if the field is later reassigned.
            return new LuaFunctionRef(this, TakeRef(l), name);
        }
        finally
        {
            EndTable(l, top);
        }
    }

    /// <summary>Pushes the message handler and t[name]; false when t[name] is not a function (or the handle is dead: logged).</summary>
    internal bool BeginTableCall(LuaTable t, string name, int nargs, out KeraLua.Lua l, out int top)
    {
        l = _main;
        top = 0;
        if (!CanCall(t, name))
            return false;
        if (!l.CheckStack(nargs + 6))
        {
            LogLine("Lua: stack overflow calling a script function; call ignored");
            return false;
        }
        top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _msghRef);
        l.RawGetInteger(LuaRegistry.Index, t.Reference);
        // On success the depth is deliberately still held on return, so a true result must be
        // followed by the EndCall overload that takes a name.
        EnterHost(); // released by EndCall, or here when there is nothing to call
        try
        {
            // An __index metamethod may run here and fail; the stack and the depth are both undone
            // before its error goes on to the caller.
            PushField(l, top + 2, name);
        }
        catch
        {
            l.SetTop(top);
            LeaveHost();
            throw;
        }
        // Removing the table moves the function from top + 3 to top + 2, which gives the layout
        // EndCall relies on.
        l.Remove(top + 2);
        // The metamethod lookup can run script code that disposes the environment, so that state
        // is tested again. A field that is not a function is a quiet false, with no log line.
        if (l.Type(-1) != LuaType.Function || _disposed)
        {
            l.SetTop(top);
            LeaveHost();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Raw length, so __len is not consulted.
    /// </summary>
    internal long TableLength(LuaTable t)
    {
        var l = BeginTable(t, out int top);
        long n = l.RawLen(-1);
        EndTable(l, top);
        return n;
    }

    /// <summary>
    /// Walks the table's own entries without metamethods, in Lua's unspecified order, and gives a
    /// snapshot that no longer depends on the table.
    /// </summary>
    internal List<KeyValuePair<object, object?>> TablePairs(LuaTable t)
    {
        var l = BeginTable(t, out int top);
        try
        {
            var pairs = new List<KeyValuePair<object, object?>>();
            int idx = top + 1;
            l.PushNil();
            while (l.Next(idx))
            {
                var key = ReadAny(l, -2);
                // A key that reads as null is skipped along with its value.
                if (key is not null)
                    pairs.Add(new(key, ReadAny(l, -1)));
                // Pops the value but keeps the key, from which Next finds the following entry.
                l.Pop(1);
            }
            return pairs;
        }
        finally
        {
            EndTable(l, top);
        }
    }

    /// <summary>
    /// Identity as Lua sees it, without __eq: two handles to the same table are equal although
    /// their references differ. Dead handles and those of another environment give false.
    /// </summary>
    internal bool SameValue(LuaRef a, LuaRef b)
    {
        if (a.Env != this || b.Env != this || !a.IsAlive || !b.IsAlive) return false;
        var l = Usable();
        int top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, a.Reference);
        l.RawGetInteger(LuaRegistry.Index, b.Reference);
        bool same = l.RawEqual(-1, -2);
        l.SetTop(top);
        return same;
    }

    // ---- tables ⇄ plain .NET data ----

    /// <summary>A new empty table.</summary>
    public LuaTable CreateTable()
    {
        var l = Usable();
        l.NewTable();
        return new LuaTable(this, TakeRef(l));
    }

    /// <summary>
    /// A new table from plain data: an <see cref="IDictionary"/> gives its pairs (string keys stay strings,
    /// integral keys become integer keys), an <see cref="IList"/> or array a sequence from 1; nested
    /// dictionaries and lists become tables; other values are pushed as usual (objects as userdata).
    /// </summary>
    public LuaTable CreateTable(object data)
    {
        var l = Usable();
        int top = l.GetTop();
        try
        {
            PushData(l, data, 0);
            // The type is tested after pushing, so a string or number is rejected here. The
            // finally block also removes half-built tables if pushing throws.
            if (l.Type(-1) != LuaType.Table)
                throw new ArgumentException("a dictionary or a list is expected", nameof(data));
            return new LuaTable(this, TakeRef(l));
        }
        finally
        {
            l.SetTop(top);
        }
    }

    private void PushData(KeraLua.Lua l, object? v, int depth)
    {
        // A structure that contains itself would recurse without end; the depth limit turns that
        // into an exception before the .NET stack runs out.
        if (depth > 200) throw new LuaException("data nested too deeply (a cycle?)");
        l.CheckStack(4);
        switch (v)
        {
            case IDictionary d:
                l.CreateTable(0, d.Count);
                foreach (DictionaryEntry kv in d)
                {
                    PushKey(l, kv.Key);
                    PushData(l, kv.Value, depth + 1);
                    l.RawSet(-3);
                }
                return;
            // A byte array is also an IList, but it is excluded here and goes to PushAny as a
            // single value.
            case IList list when v is not byte[]:
                l.CreateTable(list.Count, 0);
                for (int i = 0; i < list.Count; i++)
                {
                    PushData(l, list[i], depth + 1);
                    // .NET positions start at 0 and Lua sequences at 1, so list[0] is stored under
                    // 1.
                    l.RawSetInteger(-2, i + 1);
                }
                return;
            default:
                PushAny(l, v);
                return;
        }
    }

    private void PushKey(KeraLua.Lua l, object key)
    {
        switch (key)
        {
            case string s: LuaMarshal.PushString(l, s); return;
            case int or long or short or byte or sbyte or ushort or uint:
                l.PushInteger(Convert.ToInt64(key, CultureInfo.InvariantCulture)); return;
            // Whole doubles become integer keys: 3.0 is stored under 3, while 2.5 goes to PushAny.
            // Below 9e15 a double represents whole numbers exactly, so the cast loses nothing.
            case double d when Math.Floor(d) == d && Math.Abs(d) < 9e15: l.PushInteger((long)d); return;
            default: PushAny(l, key); return;
        }
    }

    internal Dictionary<object, object?> TableToDictionary(LuaTable t, bool keepNonData)
    {
        var l = BeginTable(t, out int top);
        try
        {
            // The cast holds because ReadTree returns its object-keyed dictionary whenever plain
            // is false.
            return (Dictionary<object, object?>)ReadTree(l, top + 1, keepNonData, new HashSet<IntPtr>(), false)!;
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal List<object?> TableToList(LuaTable t, bool keepNonData)
    {
        var l = BeginTable(t, out int top);
        try
        {
            var list = new List<object?>();
            int n = l.RawLen(top + 1);
            // The outer table is entered by hand because it does not pass through ReadTree;
            // without this a list containing itself would be noticed one level late.
            var seen = new HashSet<IntPtr> { l.ToPointer(top + 1) };
            for (int i = 1; i <= n; i++)
            {
                l.RawGetInteger(top + 1, i);
                // The keep flag is ignored so that positions survive: with keepNonData false, {1,
                // f, 3} with a function f gives 1, null, 3.
                list.Add(ReadData(l, l.GetTop(), keepNonData, seen, false, out _));
                l.Pop(1);
            }
            return list;
        }
        finally
        {
            EndTable(l, top);
        }
    }

    internal object TableToPlainData(LuaTable t)
    {
        var l = BeginTable(t, out int top);
        try
        {
            return ReadTree(l, top + 1, false, new HashSet<IntPtr>(), true)!;
        }
        finally
        {
            EndTable(l, top);
        }
    }

    /// <summary>
    /// The keep result separates "drop this entry" from a null value, which the return value alone
    /// could not express. In plain mode, functions, userdata and class tables are dropped.
    /// </summary>
    private object? ReadData(KeraLua.Lua l, int idx, bool keepNonData, HashSet<IntPtr> seen, bool plain, out bool keep)
    {
        keep = true;
        switch (l.Type(idx))
        {
            case LuaType.Boolean: return l.ToBoolean(idx);
            case LuaType.Number:
                if (l.IsInteger(idx)) return l.ToInteger(idx);
                double d = l.ToNumber(idx);
                // Whole floats become long in plain data: 3.0 gives 3 and 2.5 stays a double. The
                // bound lies below the largest long, about 9.22e18, so the cast cannot overflow.
                if (plain && Math.Floor(d) == d && Math.Abs(d) < 9.2e18) return (long)d;
                return d;
            case LuaType.String: return LuaMarshal.StringAt(l, idx);
            case LuaType.Table:
                if (TryReadClass(l, idx) is { } cls && !plain)
                {
                    keep = keepNonData;
                    return cls;
                }
                if (TryReadClass(l, idx) is not null) { keep = false; return null; }
                return ReadTree(l, idx, keepNonData, seen, plain);
            case LuaType.Function when keepNonData && !plain:
                return ReadFunction(l, idx);
            case LuaType.UserData when keepNonData && !plain:
                return TryGetObjectToKeep(l, idx);
            default:
                keep = false;
                return null;
        }
    }

    private object? ReadTree(KeraLua.Lua l, int idx, bool keepNonData, HashSet<IntPtr> seen, bool plain)
    {
        // The pushes below would shift what a relative index refers to, so it is fixed first.
        idx = l.AbsIndex(idx);
        var ptr = l.ToPointer(idx);
        // The set holds the tables on the current path from the root, so finding one again means a
        // cycle. Its size is also the nesting depth, which the next check limits.
        if (!seen.Add(ptr))
            throw new LuaException("the table contains itself: it cannot be converted to plain data");
        if (seen.Count > 10000 || !l.CheckStack(6))
            throw new LuaException("the table is nested too deeply to convert");
        var dict = new Dictionary<object, object?>();
        l.PushNil();
        while (l.Next(idx))
        {
            // Each key is read according to its type. Reading a number key as a string would
            // convert it in place on the stack and confuse Next.
            object? key = l.Type(-2) switch
            {
                LuaType.String => LuaMarshal.StringAt(l, -2),
                LuaType.Number => l.IsInteger(-2) ? (object)l.ToInteger(-2) : l.ToNumber(-2),
                LuaType.Boolean => l.ToBoolean(-2),
                _ => null,
            };
            if (key is not null)
            {
                var value = ReadData(l, l.GetTop(), keepNonData, seen, plain, out bool keep);
                if (keep) dict[key] = value;
            }
            l.Pop(1);
        }
        // Leaving the path lets a table referenced from two fields be converted twice instead of
        // being mistaken for a cycle.
        seen.Remove(ptr);
        if (!plain)
            return dict;
        // plain: keys exactly 1..n → list; otherwise keys as text
        int count = dict.Count;
        // Count distinct keys that include each of 1..count can only be a sequence. Keys 1, 2, 4
        // fail at 3. An empty table passes and becomes an empty list, and {1, f, 3} loses its
        // function, fails at 2 and becomes an object with keys "1" and "3".
        bool isList = true;
        for (long i = 1; i <= count && isList; i++)
            isList = dict.ContainsKey(i);
        if (isList)
        {
            var list = new List<object?>(count);
            for (long i = 1; i <= count; i++) list.Add(dict[i]);
            return list;
        }
        var obj = new Dictionary<string, object?>(count);
        foreach (var kv in dict)
        {
            string k = kv.Key switch
            {
                string s => s,
                long i => i.ToString(CultureInfo.InvariantCulture),
                double dd => dd.ToString("R", CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                _ => kv.Key.ToString()!,
            };
            // Different keys can share one text, such as the integer 1 and the string "1"; the
            // entry visited later then wins.
            obj[k] = kv.Value;
        }
        return obj;
    }

    // ---- single native functions for scripts ----

    /// <summary>
    /// Installs a native function for scripts as a global (a dotted path creates or reuses tables: "helpers.md5").
    /// Its parameters and result are converted like those of registered methods; a <see cref="LuaEnv"/>
    /// parameter is given this environment without taking a script argument. Exceptions become script errors.
    /// </summary>
    public void SetFunction(string path, Delegate function)
    {
        var l = Usable();
        int top = l.GetTop();
        try
        {
            // For "helpers.md5" the loop walks to the table "helpers" and leaves it on top, and
            // "md5" is then set in it. A path without a dot skips the loop and sets a global.
            var parts = path.Split('.');
            l.PushGlobalTable();
            for (int i = 0; i < parts.Length - 1; i++)
            {
                LuaMarshal.PushString(l, parts[i]);
                // Raw access, so metamethods on the way are not run. A value that is not a table
                // is replaced by a new one, which discards a non-table global of that name.
                if (l.RawGet(-2) != LuaType.Table)
                {
                    l.Pop(1);
                    l.NewTable();
                    LuaMarshal.PushString(l, parts[i]);
                    l.PushCopy(-2);
                    // The copy is consumed by the store, leaving the new table above its parent,
                    // the same shape as when an existing table was found.
                    l.RawSet(-4);
                }
                // Drops the parent, so one table remains on the stack at the start of each step.
                l.Remove(-2);
            }
            LuaMarshal.PushString(l, parts[^1]);
            PushFunction(l, function, path);
            l.RawSet(-3);
        }
        finally
        {
            l.SetTop(top);
        }
    }

    internal void SetFunction(LuaTable table, string name, Delegate function)
    {
        var l = BeginTable(table, out int top);
        try
        {
            PushFunction(l, function, name);
            // Stored through StoreField, so a __newindex on the table applies, unlike in the
            // global overload.
            StoreField(l, top + 1, x => LuaMarshal.PushString(x, name), name);
        }
        finally
        {
            EndTable(l, top);
        }
    }

    private void PushFunction(KeraLua.Lua l, Delegate function, string name)
    {
        // A delegate's method may have no declaring type, as with dynamic methods; object then
        // stands in as owner.
        var owner = TypeMeta.For(function.Method.DeclaringType ?? typeof(object));
        var group = new MethodGroupMeta(owner, name, false, [Overload.ForDelegate(function)], name);
        l.RawGetInteger(LuaRegistry.Index, _wrapRef);
        PushMemberClosure(l, CallMethodFn, group);
        // Passes the closure to the wrapping function and leaves its single result on top for the
        // caller to store. Handler index 0 means none, so an error is read straight off the stack,
        // and the callers' finally blocks clean up.
        if (ProtectedCall(l, 1, 1, 0) != LuaStatus.OK)
            throw new LuaException("wrapping a native function: " + LuaMarshal.StringAt(l, -1));
    }
}
