using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Calls named functions of a script table that a native component was given (a list's item callbacks, a
/// tree's actions). A missing function is no error: actions do nothing and calls return the default value.
/// </summary>
[ScriptVisible]
public sealed class LuaTableDelegate
{
    public LuaTable? _delegate;

    /// <summary>The last answer of <see cref="HasFunc"/> per function name.</summary>
    public Dictionary<string, bool> _quick = new(StringComparer.Ordinal);

    public bool tipErrFun;

    /// <summary>Binds <paramref name="t"/> (none unbinds) and forgets every remembered answer.</summary>
    public void Bind(LuaTable? t)
    {
        _delegate = t;
        _quick.Clear();
    }

    /// <summary>
    /// Whether the bound table holds a function of that name now. Without a usable table (none bound, or the
    /// script environment is gone) the remembered answer stands.
    /// </summary>
    public bool HasFunc(string? funName)
    {
        if (string.IsNullOrEmpty(funName))
            return false;
        if (_delegate is { IsAlive: true } table)
        {
            bool has = table.HasFunction(funName);
            _quick[funName] = has;
            return has;
        }
        return _quick.TryGetValue(funName, out bool remembered) && remembered;
    }

    // A table whose environment is gone is still called: the environment turns the call into one
    // "after disposal" log line and the default result, rather than a silent skip or a failed lookup.
    bool ShouldCall(string funName) => HasFunc(funName) || _delegate is { IsAlive: false };

    // Actions run every frame: the call's own lookup gives the answer HasFunc would have remembered.
    LuaTable? Bound(string funName) => string.IsNullOrEmpty(funName) ? null : _delegate;

    void Remember(string funName, LuaTable table, bool called)
    {
        if (table.IsAlive)
            _quick[funName] = called;
    }

    public void Action(string funName)
    {
        if (Bound(funName) is { } table)
            Remember(funName, table, table.CallFunction(funName));
    }

    public void Action<T1>(string funName, T1 t1)
    {
        if (Bound(funName) is { } table)
            Remember(funName, table, table.CallFunction(funName, t1));
    }

    public void Action<T1, T2>(string funName, T1 t1, T2 t2)
    {
        if (Bound(funName) is { } table)
            Remember(funName, table, table.CallFunction(funName, t1, t2));
    }

    public void Action<T1, T2, T3>(string funName, T1 t1, T2 t2, T3 t3)
    {
        if (Bound(funName) is { } table)
            Remember(funName, table, table.CallFunction(funName, t1, t2, t3));
    }

    public void Action<T1, T2, T3, T4>(string funName, T1 t1, T2 t2, T3 t3, T4 t4)
    {
        if (Bound(funName) is { } table)
            Remember(funName, table, table.CallFunction(funName, t1, t2, t3, t4));
    }

    // The forms scripts call (the binding does not call generic methods): arguments and result as script values.

    public void Action(string funName, object? t1) => Action<object?>(funName, t1);

    public void Action(string funName, object? t1, object? t2) => Action<object?, object?>(funName, t1, t2);

    public void Action(string funName, object? t1, object? t2, object? t3) => Action<object?, object?, object?>(funName, t1, t2, t3);

    public void Action(string funName, object? t1, object? t2, object? t3, object? t4)
        => Action<object?, object?, object?, object?>(funName, t1, t2, t3, t4);

    public object? CallLua(string funName) => CallLua<object?>(funName);

    public object? CallLua(string funName, object? t1) => CallLua<object?, object?>(funName, t1);

    public object? CallLua(string funName, object? t1, object? t2) => CallLua<object?, object?, object?>(funName, t1, t2);

    public object? CallLua(string funName, object? t1, object? t2, object? t3) => CallLua<object?, object?, object?, object?>(funName, t1, t2, t3);

    public TResult CallLua<TResult>(string funName)
        => ShouldCall(funName) ? _delegate!.InvokeFunction<TResult>(funName) : default!;

    public TResult CallLua<T1, TResult>(string funName, T1 t1)
        => ShouldCall(funName) ? _delegate!.InvokeFunction<T1, TResult>(funName, t1) : default!;

    public TResult CallLua<T1, T2, TResult>(string funName, T1 t1, T2 t2)
        => ShouldCall(funName) ? _delegate!.InvokeFunction<T1, T2, TResult>(funName, t1, t2) : default!;

    public TResult CallLua<T1, T2, T3, TResult>(string funName, T1 t1, T2 t2, T3 t3)
        => ShouldCall(funName) ? _delegate!.InvokeFunction<T1, T2, T3, TResult>(funName, t1, t2, t3) : default!;
}
