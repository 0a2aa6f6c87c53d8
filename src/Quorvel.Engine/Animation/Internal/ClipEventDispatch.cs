using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Delivers a clip event to every component of an object with a method of the event's name, passing what the
/// method takes: nothing, the event, or its float, int, string or object parameter. Lookups are cached per type.
/// Clips arrive with downloaded content, so an event reaches only methods a component type declares itself: never
/// the engine's own members (destroying, routines, messages) nor the lifecycle hooks it overrides.
/// </summary>
internal static class ClipEventDispatch
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    [ThreadStatic] static List<Behaviour>? _spare;

    public static void Fire(GameObject target, AnimationEvent evt)
    {
        var receivers = _spare ?? new List<Behaviour>();
        _spare = null;
        try
        {
            target.GetComponents(receivers);
            bool received = false;
            foreach (var b in receivers)
            {
                if (b.IsDestroyed)
                    continue;
                var method = Methods.GetOrAdd((b.GetType(), evt.functionName), static key => Find(key.Item1, key.Item2));
                if (method is null)
                    continue;
                received = true;
                Invoke(b, method, evt);
            }
            if (!received)
                Log.Error("Animation event '{0}' of clip '{1}' at {2:0.###} s: no component of '{3}' has a method of that name.",
                    evt.functionName, evt.clip?.name ?? "", evt.time, target.name);
        }
        finally
        {
            receivers.Clear();
            _spare = receivers;
        }
    }

    static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(Flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || IsEngineMember(m))
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && Takes(ps[0].ParameterType))
                return m;
            if (ps.Length == 0)
                best ??= m;
        }
        return best;
    }

    static bool IsEngineMember(MethodInfo m)
    {
        var origin = m.GetBaseDefinition().DeclaringType;
        return origin is null || origin.Assembly == typeof(Behaviour).Assembly && (origin == typeof(object) || origin == typeof(EngineObject)
            || origin == typeof(Component) || origin == typeof(Behaviour));
    }

    static bool Takes(Type p) => p == typeof(AnimationEvent) || p == typeof(float) || p == typeof(int) || p == typeof(string)
        || typeof(EngineObject).IsAssignableFrom(p) || p == typeof(object);

    static void Invoke(Behaviour target, MethodInfo method, AnimationEvent evt)
    {
        var ps = method.GetParameters();
        object? argument = null;
        if (ps.Length == 1)
        {
            var p = ps[0].ParameterType;
            argument = p == typeof(AnimationEvent) || p == typeof(object) ? evt
                : p == typeof(float) ? evt.floatParameter
                : p == typeof(int) ? evt.intParameter
                : p == typeof(string) ? evt.stringParameter
                : p.IsInstanceOfType(evt.objectReferenceParameter) ? evt.objectReferenceParameter : null;
        }
        try
        {
            method.Invoke(target, ps.Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
    }
}
