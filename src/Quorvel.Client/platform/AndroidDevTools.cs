using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>One-call access to static methods of Android Java classes.</summary>
public static class AndroidDevTools
{
    /// <summary>Opens the class, calls the static method and releases the class again, also when Java raises;
    /// the Java error then reaches the caller.</summary>
    public static void CallJavaStatic(string clz_JavaClazz, string method, params object?[] args)
    {
        using var javaClass = new JavaClass(clz_JavaClazz);
        javaClass.CallStatic(method, args);
    }

    /// <summary>The typed form (bool, int, string, ...), with the same release of the class.</summary>
    public static T CallJavaStatic<T>(string clz_JavaClazz, string method, params object?[] args)
    {
        using var javaClass = new JavaClass(clz_JavaClazz);
        return javaClass.CallStatic<T>(method, args);
    }
}
