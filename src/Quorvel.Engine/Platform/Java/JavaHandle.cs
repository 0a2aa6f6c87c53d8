using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A reference held on a Java class or object. Each open handle counts against the bridge
/// (<see cref="JavaClassRegistry.OpenHandleCount"/>) until it is disposed; a disposed handle can no longer be used.
/// </summary>
public abstract class JavaHandle : IDisposable
{
    readonly JavaStandIn _target;
    readonly JavaClassRegistry _registry;
    bool _disposed;

    private protected JavaHandle(JavaStandIn target, JavaClassRegistry registry)
    {
        _target = target;
        _registry = registry;
        registry.HandleOpened();
    }

    /// <summary>The Java class name of what this handle refers to.</summary>
    public string ClassName => _target.ClassName;

    public bool IsDisposed => _disposed;

    internal JavaStandIn Target
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _target;
        }
    }

    private protected abstract bool IsStatic { get; }

    private protected void CallVoid(string method, object?[] args)
        => Target.Invoke(method, JavaValues.ToJava(args), typeof(void), IsStatic);

    private protected T CallTyped<T>(string method, object?[] args)
        => JavaValues.ToManaged<T>(Target.Invoke(method, JavaValues.ToJava(args), typeof(T), IsStatic), _registry);

    private protected T ReadField<T>(string name)
        => JavaValues.ToManaged<T>(Target.ReadField(name, typeof(T), IsStatic), _registry);

    private protected void WriteField<T>(string name, T value)
        => Target.WriteField(name, value is JavaHandle handle ? handle.Target : value, typeof(T), IsStatic);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _registry.HandleReleased();
    }

    public override string ToString() => ClassName;
}
