namespace Quorvel.Engine;

/// <summary>
/// An error raised on the Java side of the bridge: a missing class, method or field, a bad argument, or a failure
/// inside the Java code. <see cref="JavaClassName"/> names the Java exception type, as the platform reports it.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string message)
        : base(javaClassName + ": " + message)
    {
        JavaClassName = javaClassName;
    }

    /// <summary>The Java exception type, for example "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }

    internal static JavaException ClassNotFound(string className)
        => new("java.lang.ClassNotFoundException", className);

    internal static JavaException IllegalArgument(string message)
        => new("java.lang.IllegalArgumentException", message);

    internal static JavaException NullPointer(string what)
        => new("java.lang.NullPointerException", what + " is null");
}
