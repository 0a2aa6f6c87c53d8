/*
 * Looks up by reflection which frame methods a component type has replaced, so Lifecycle can leave
 * untouched ones out of its passes. For runs the lookup and caches the result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Start { get; private init; }

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        Start = Overrides(t, "Start"),
    });

    static bool Overrides(Type type, string method)
    {
        // Reflection returns the most derived parameterless match, so a type declaring just
        // Update(float) still resolves to Behaviour's own Update and counts as false.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
