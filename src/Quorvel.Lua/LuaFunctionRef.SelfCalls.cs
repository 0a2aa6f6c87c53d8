using System.Runtime.CompilerServices;

namespace Quorvel.Lua;

/// <summary>
/// Calls of a script function as a method of a script object: its table first, then at most one argument. Native
/// components make these on every event they forward, so they avoid what the general overloads cost with reference
/// arguments: shared generic code that looks its pushes up at run time, and a type test per kind of value before an
/// object already held by the scripts is found.
/// </summary>
/// <remarks>
/// Not inlined on purpose: callers wrap them in a try block, and on 64-bit the JIT calls native functions inside a
/// try region through a full marshalling stub rather than inline.
/// </remarks>
public sealed partial class LuaFunctionRef
{
    /// <summary>Calls the function with (<paramref name="self"/>), ignoring its results. A logged no-op once the environment is gone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void CallSelf(LuaTable? self)
    {
        var env = Env;
        if (!env.BeginCall(this, 1, out var l, out int top)) return;
        env.PushSelf(l, self);
        env.EndCall(this, l, top, 1);
    }

    /// <summary>Calls the function with (<paramref name="self"/>, <paramref name="a1"/>): an event record, a component, a string or nil.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void CallSelf(LuaTable? self, object? a1)
    {
        var env = Env;
        if (!env.BeginCall(this, 2, out var l, out int top)) return;
        env.PushSelf(l, self);
        env.PushArgument(l, a1);
        env.EndCall(this, l, top, 2);
    }

    /// <summary>Calls the function with (<paramref name="self"/>, <paramref name="a1"/>): a number, a flag or a vector.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void CallSelf<T>(LuaTable? self, T a1) where T : struct
    {
        var env = Env;
        if (!env.BeginCall(this, 2, out var l, out int top)) return;
        env.PushSelf(l, self);
        LuaMarshal.Push(env, l, a1);
        env.EndCall(this, l, top, 2);
    }
}
