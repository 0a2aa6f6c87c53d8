namespace Quorvel.Engine.Internal;

/// <summary>A field a stand-in exposes; a field without a setter is final.</summary>
internal sealed class JavaField(string name, Type type, Func<object?> get, Action<object?>? set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Func<object?> Get { get; } = get;
    public Action<object?>? Set { get; } = set;
}
