namespace Quorvel.Engine;

/// <summary>
/// A Java object, as returned by a call or read from a field, for its instance methods and fields.
/// Pass it as an argument to hand the object itself to Java. Dispose it when done.
/// </summary>
public sealed class JavaObject : JavaHandle
{
    internal JavaObject(JavaStandIn target, JavaClassRegistry registry) : base(target, registry)
    {
    }

    private protected override bool IsStatic => false;

    public void Call(string method, params object?[] args) => CallVoid(method, args);

    /// <summary>Calls a method with a result; see <see cref="JavaClass.CallStatic{T}"/> for the result types.</summary>
    public T Call<T>(string method, params object?[] args) => CallTyped<T>(method, args);

    public T Get<T>(string field) => ReadField<T>(field);

    public void Set<T>(string field, T value) => WriteField(field, value);
}
