namespace Quorvel.Engine;

/// <summary>
/// Marks a non-public field as part of a component's saved state: it is copied by clones and filled from
/// scene and template data. Public fields are saved unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
