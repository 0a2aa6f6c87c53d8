/*
 * Finds component methods by name through reflection and calls them with at most one argument.
 * Find caches the candidates by type and name, and Pick chooses among them by the argument's
 * runtime type. Send then invokes the method and starts a returned routine, while
 * InvokeRoutineMethod hands the routine back to its caller.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>Calls methods by name on components (messages, named routines, invokes); lookups are cached per type.</summary>
internal static class MessageDispatch
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>
    /// A name without a match caches an empty array, so repeated misses skip reflection too.
    /// </summary>
    static MethodInfo[] Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(Flags).Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition).ToArray());

    /// <summary>Calls the method on every enabled-or-not behaviour of the object that has it; true when one had it.</summary>
    public static bool SendToObject(GameObject go, string methodName, object? value)
    {
        bool received = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed)
                continue;
            // The non-short-circuiting |= keeps calling Send after an earlier component has
            // received the message.
            received |= Send(go, b, methodName, value);
        }
        return received;
    }

    public static bool Send(GameObject go, Behaviour target, string methodName, object? value)
    {
        var method = Pick(Find(target.GetType(), methodName), value);
        if (method is null)
            return false;
        try
        {
            var args = method.GetParameters().Length == 0 ? null : new[] { value };
            var result = method.Invoke(target, args);
            if (result is IEnumerator routine && go.activeInHierarchy)
                target.StartCoroutine(routine);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps the handler's exception, so the inner one is logged. The message
            // still counts as received.
            Log.Exception(e.InnerException ?? e);
        }
        return true;
    }

    public static IEnumerator? InvokeRoutineMethod(Behaviour target, string methodName, object? value)
    {
        var method = Pick(Find(target.GetType(), methodName), value);
        // The return type is checked before invoking, so a method that isn't a routine isn't run.
        // Unlike in Send, exceptions pass to the caller.
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            return null;
        var args = method.GetParameters().Length == 0 ? null : new[] { value };
        return method.Invoke(target, args) as IEnumerator;
    }

    static MethodInfo? Pick(MethodInfo[] candidates, object? value)
    {
        MethodInfo? noArgs = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArgs ??= m;
                continue;
            }
            var p = ps[0].ParameterType;
            // A fitting parameter wins over the parameterless form. With Hit(int) and Hit(), the
            // value 5 picks Hit(int) and "a" picks Hit(). Nothing is widened, so an int doesn't
            // fit a long; null fits reference and nullable types.
            if (value is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(value))
                return m;
        }
        return noArgs;
    }
}
