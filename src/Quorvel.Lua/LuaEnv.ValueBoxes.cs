using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvel.Lua;

/// <summary>
/// Structs other than numbers reach scripts as userdata over a box. Native code pushes such values every frame
/// (a drag's screen position), so the boxes the binding makes itself are kept when their userdata is collected and
/// carry later values of the same type: a steady stream of them allocates nothing managed. A box never leaves the
/// binding: a read of one as a plain object gets a copy.
/// </summary>
public sealed partial class LuaEnv
{
    // Not capped: a kept box was alive as a userdata before, so the free boxes of a type never outnumber the most
    // values of it the scripts held at once (between two collection cycles, for a stream of them).
    private readonly Dictionary<Type, Stack<object>> _freeBoxes = new();

    /// <summary>Pushes a struct as a userdata of its own (copy semantics), in a reused box when one is free.</summary>
    internal void PushValue<T>(KeraLua.Lua l, T value) where T : struct
    {
        object box;
        if (_freeBoxes.TryGetValue(typeof(T), out var free) && free.TryPop(out var kept))
        {
            box = kept;
            Unsafe.Unbox<T>(box) = value;
        }
        else
        {
            box = value;
        }
        PushObject(l, box, reusable: true);
    }

    /// <summary>Takes back a box whose userdata was collected.</summary>
    private void KeepBox(object box)
    {
        var type = box.GetType();
        if (!_freeBoxes.TryGetValue(type, out var free))
            _freeBoxes[type] = free = new Stack<object>();
        free.Push(box);
    }

    /// <summary>The object behind a userdata as native code may keep it: a copy when it is one of the reused boxes.</summary>
    internal unsafe object? TryGetObjectToKeep(KeraLua.Lua l, int idx)
    {
        var o = TryGetObject(l, idx);
        if (o is null || !o.GetType().IsValueType)
            return o;
        var p = (UserDataBlock*)NativeLua.lua_touserdata(l.Handle, idx);
        return Objects.IsReusable(p->Id) ? RuntimeHelpers.GetObjectValue(o) : o;
    }
}

/// <summary>Reaches <see cref="LuaEnv.PushValue{T}"/> from code that knows only at run time that T is a struct.</summary>
internal static class ValuePusher<T>
{
    public static readonly Action<LuaEnv, KeraLua.Lua, T> Push = Create();

    private static Action<LuaEnv, KeraLua.Lua, T> Create()
    {
        var method = typeof(LuaEnv).GetMethod(nameof(LuaEnv.PushValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.MakeGenericMethod(typeof(T)).CreateDelegate<Action<LuaEnv, KeraLua.Lua, T>>();
    }
}
