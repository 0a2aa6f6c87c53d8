namespace Quorvel.Lua;

/// <summary>
/// Marks a class, struct or enumeration as reachable from scripts as <c>CS.Name</c>.
/// <see cref="LuaClassRegistry.RegisterMarked"/> registers every marked type of an assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false, AllowMultiple = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
    public ScriptVisibleAttribute() { }

    /// <summary>Registers the type under another plain name than its own.</summary>
    public ScriptVisibleAttribute(string name) => Name = name;

    /// <summary>The name under <c>CS</c>; null means the type's own name.</summary>
    public string? Name { get; }
}

/// <summary>Hides a public member of a script-visible type from scripts.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor
    | AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Event,
    Inherited = false, AllowMultiple = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
