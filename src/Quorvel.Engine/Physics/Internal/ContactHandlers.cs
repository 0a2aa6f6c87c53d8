/*
 * Delivers physics contacts to whichever contact methods a component type declares, without
 * reflection on each delivery. For builds a table per type on first request and returns the cached
 * one afterwards. Build looks up the six names with FindMethod and wraps each match through
 * BindOneArg or BindNoArgs, so both forms share one delegate signature. PhysicsWorld.TellObject
 * skips types whose Any is false, then calls Invoke, which picks the slot from the ContactKind.
 */
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The numeric order matters: it must match Names, and values 0 to 2 index _trigger while 3 to 5,
/// less 3, index _collision. CollisionStay is 4, so it uses _collision[1].
/// </summary>
internal enum ContactKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

/// <summary>
/// The contact methods a component type declares ("OnTriggerEnter(Collider)", "OnCollisionExit(Collision)", or
/// the same names without a parameter), bound once per type as direct delegates so that delivering a contact
/// every fixed step allocates nothing.
/// </summary>
internal sealed class ContactHandlers
{
    static readonly string[] Names = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
    static readonly Dictionary<Type, ContactHandlers> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Action<Behaviour, Collider>?[] _trigger = new Action<Behaviour, Collider>?[3];
    readonly Action<Behaviour, Collision>?[] _collision = new Action<Behaviour, Collision>?[3];

    public bool Any { get; private set; }

    public static ContactHandlers For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var handlers))
                Cache[type] = handlers = Build(type);
            return handlers;
        }
    }

    public void Invoke(Behaviour target, ContactKind kind, Collider other, Collision? collision)
    {
        int k = (int)kind;
        if (k < 3)
            _trigger[k]?.Invoke(target, other);
        else if (collision is not null)
            _collision[k - 3]?.Invoke(target, collision);
    }

    static ContactHandlers Build(Type type)
    {
        var h = new ContactHandlers();
        for (int k = 0; k < 6; k++)
        {
            var arg = k < 3 ? typeof(Collider) : typeof(Collision);
            var method = FindMethod(type, Names[k], arg);
            if (method is null)
                continue;
            h.Any = true;
            // The binder is closed over the declaring type, which may be a base of the requested
            // one, because the open delegate's first parameter must fit the method's own class.
            var make = typeof(ContactHandlers).GetMethod(method.GetParameters().Length == 0 ? nameof(BindNoArgs) : nameof(BindOneArg), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.DeclaringType!, arg);
            var bound = make.Invoke(null, [method]);
            if (k < 3)
                h._trigger[k] = (Action<Behaviour, Collider>)bound!;
            else
                h._collision[k - 3] = (Action<Behaviour, Collision>)bound!;
        }
        return h;
    }

    /// <summary>
    /// Walks from the most derived type up to, but excluding, Behaviour. DeclaredOnly at each level
    /// also finds private methods of base classes, which a lookup on the derived type would miss.
    /// Within a level the one-parameter form wins, and methods that return a value are passed over.
    /// </summary>
    static MethodInfo? FindMethod(Type type, string name, Type arg)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var one = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, [arg]);
            if (one is not null && one.ReturnType == typeof(void))
                return one;
            var none = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (none is not null && none.ReturnType == typeof(void))
                return none;
        }
        return null;
    }

    static Action<Behaviour, TArg> BindOneArg<TTarget, TArg>(MethodInfo method) where TTarget : Behaviour
    {
        var call = method.CreateDelegate<Action<TTarget, TArg>>();
        return (b, arg) => call((TTarget)b, arg);
    }

    static Action<Behaviour, TArg> BindNoArgs<TTarget, TArg>(MethodInfo method) where TTarget : Behaviour
    {
        var call = method.CreateDelegate<Action<TTarget>>();
        return (b, _) => call((TTarget)b);
    }
}
