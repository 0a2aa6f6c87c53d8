namespace Quorvel.Engine;

/// <summary>
/// A Java class opened by name, for its static methods and fields. Opening a class the device does not have raises
/// <see cref="JavaException"/> (java.lang.ClassNotFoundException). Dispose it when done.
/// </summary>
public sealed class JavaClass : JavaHandle
{
    public JavaClass(string className) : this(AndroidDevice.Current.Registry, className)
    {
    }

    JavaClass(JavaClassRegistry registry, string className) : base(registry.Find(className), registry)
    {
    }

    private protected override bool IsStatic => true;

    public void CallStatic(string method, params object?[] args) => CallVoid(method, args);

    /// <summary>Calls a static method with a result: <c>bool</c>, <c>int</c>, <c>long</c>, <c>string</c>, an array,
    /// or <see cref="JavaObject"/> for an object (a new handle the caller disposes; null for a Java null).</summary>
    public T CallStatic<T>(string method, params object?[] args) => CallTyped<T>(method, args);

    public T GetStatic<T>(string field) => ReadField<T>(field);

    public void SetStatic<T>(string field, T value) => WriteField(field, value);
}
