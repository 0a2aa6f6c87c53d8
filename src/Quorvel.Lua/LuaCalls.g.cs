// Typed call overloads (0 to 6 arguments for functions, 0 to 4 for named table functions), written out by a small generator: keep them uniform.
namespace Quorvel.Lua;

public sealed partial class LuaFunctionRef
{
    /// <summary>Calls the function with 0 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call()
    {
        var env = Env;
        if (!env.BeginCall(this, 0, out var l, out int top)) return;
        env.EndCall(this, l, top, 0);
    }

    /// <summary>Calls the function with 1 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1>(T1 a1)
    {
        var env = Env;
        if (!env.BeginCall(this, 1, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        env.EndCall(this, l, top, 1);
    }

    /// <summary>Calls the function with 2 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var env = Env;
        if (!env.BeginCall(this, 2, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        env.EndCall(this, l, top, 2);
    }

    /// <summary>Calls the function with 3 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var env = Env;
        if (!env.BeginCall(this, 3, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        env.EndCall(this, l, top, 3);
    }

    /// <summary>Calls the function with 4 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var env = Env;
        if (!env.BeginCall(this, 4, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        env.EndCall(this, l, top, 4);
    }

    /// <summary>Calls the function with 5 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var env = Env;
        if (!env.BeginCall(this, 5, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        LuaMarshal.Push(env, l, a5);
        env.EndCall(this, l, top, 5);
    }

    /// <summary>Calls the function with 6 argument(s), ignoring its results. A logged no-op once the environment is gone.</summary>
    public void Call<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var env = Env;
        if (!env.BeginCall(this, 6, out var l, out int top)) return;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        LuaMarshal.Push(env, l, a5);
        LuaMarshal.Push(env, l, a6);
        env.EndCall(this, l, top, 6);
    }

    /// <summary>Calls the function with 0 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<TResult>()
    {
        var env = Env;
        if (!env.BeginCall(this, 0, out var l, out int top)) return default!;
        return env.EndCall<TResult>(this, l, top, 0);
    }

    /// <summary>Calls the function with 1 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, TResult>(T1 a1)
    {
        var env = Env;
        if (!env.BeginCall(this, 1, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        return env.EndCall<TResult>(this, l, top, 1);
    }

    /// <summary>Calls the function with 2 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        var env = Env;
        if (!env.BeginCall(this, 2, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        return env.EndCall<TResult>(this, l, top, 2);
    }

    /// <summary>Calls the function with 3 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        var env = Env;
        if (!env.BeginCall(this, 3, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        return env.EndCall<TResult>(this, l, top, 3);
    }

    /// <summary>Calls the function with 4 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var env = Env;
        if (!env.BeginCall(this, 4, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        return env.EndCall<TResult>(this, l, top, 4);
    }

    /// <summary>Calls the function with 5 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, T2, T3, T4, T5, TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var env = Env;
        if (!env.BeginCall(this, 5, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        LuaMarshal.Push(env, l, a5);
        return env.EndCall<TResult>(this, l, top, 5);
    }

    /// <summary>Calls the function with 6 argument(s) and returns its first result (nil gives the default). A logged no-op returning the default once the environment is gone.</summary>
    public TResult Invoke<T1, T2, T3, T4, T5, T6, TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var env = Env;
        if (!env.BeginCall(this, 6, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        LuaMarshal.Push(env, l, a5);
        LuaMarshal.Push(env, l, a6);
        return env.EndCall<TResult>(this, l, top, 6);
    }

}


public sealed partial class LuaTable
{
    /// <summary>Calls the table's function <paramref name="name"/> (not as a method: the table is not passed) with 0 argument(s). False when the table has no such function.</summary>
    public bool CallFunction(string name)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 0, out var l, out int top)) return false;
        env.EndCall(name, l, top, 0);
        return true;
    }

    /// <summary>Calls the table's function <paramref name="name"/> (not as a method: the table is not passed) with 1 argument(s). False when the table has no such function.</summary>
    public bool CallFunction<T1>(string name, T1 a1)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 1, out var l, out int top)) return false;
        LuaMarshal.Push(env, l, a1);
        env.EndCall(name, l, top, 1);
        return true;
    }

    /// <summary>Calls the table's function <paramref name="name"/> (not as a method: the table is not passed) with 2 argument(s). False when the table has no such function.</summary>
    public bool CallFunction<T1, T2>(string name, T1 a1, T2 a2)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 2, out var l, out int top)) return false;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        env.EndCall(name, l, top, 2);
        return true;
    }

    /// <summary>Calls the table's function <paramref name="name"/> (not as a method: the table is not passed) with 3 argument(s). False when the table has no such function.</summary>
    public bool CallFunction<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 3, out var l, out int top)) return false;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        env.EndCall(name, l, top, 3);
        return true;
    }

    /// <summary>Calls the table's function <paramref name="name"/> (not as a method: the table is not passed) with 4 argument(s). False when the table has no such function.</summary>
    public bool CallFunction<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 4, out var l, out int top)) return false;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        env.EndCall(name, l, top, 4);
        return true;
    }

    /// <summary>Calls the table's function <paramref name="name"/> with 0 argument(s) and returns its first result; the default when the table has no such function.</summary>
    public TResult InvokeFunction<TResult>(string name)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 0, out var l, out int top)) return default!;
        return env.EndCall<TResult>(name, l, top, 0);
    }

    /// <summary>Calls the table's function <paramref name="name"/> with 1 argument(s) and returns its first result; the default when the table has no such function.</summary>
    public TResult InvokeFunction<T1, TResult>(string name, T1 a1)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 1, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        return env.EndCall<TResult>(name, l, top, 1);
    }

    /// <summary>Calls the table's function <paramref name="name"/> with 2 argument(s) and returns its first result; the default when the table has no such function.</summary>
    public TResult InvokeFunction<T1, T2, TResult>(string name, T1 a1, T2 a2)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 2, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        return env.EndCall<TResult>(name, l, top, 2);
    }

    /// <summary>Calls the table's function <paramref name="name"/> with 3 argument(s) and returns its first result; the default when the table has no such function.</summary>
    public TResult InvokeFunction<T1, T2, T3, TResult>(string name, T1 a1, T2 a2, T3 a3)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 3, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        return env.EndCall<TResult>(name, l, top, 3);
    }

    /// <summary>Calls the table's function <paramref name="name"/> with 4 argument(s) and returns its first result; the default when the table has no such function.</summary>
    public TResult InvokeFunction<T1, T2, T3, T4, TResult>(string name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var env = Env;
        if (!env.BeginTableCall(this, name, 4, out var l, out int top)) return default!;
        LuaMarshal.Push(env, l, a1);
        LuaMarshal.Push(env, l, a2);
        LuaMarshal.Push(env, l, a3);
        LuaMarshal.Push(env, l, a4);
        return env.EndCall<TResult>(name, l, top, 4);
    }

}
