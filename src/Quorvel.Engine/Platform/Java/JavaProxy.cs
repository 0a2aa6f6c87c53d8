using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A C# implementation of a Java interface. Pass it as an argument to a Java method; when the Java side calls one
/// of the interface's methods, <see cref="Invoke"/> runs the public method of the same name and parameter types on
/// the subclass. The Java side may call from any of its threads; the call runs on that thread.
/// </summary>
public abstract class JavaProxy
{
    static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, Type[] Parameters)[]> Methods = new();

    protected JavaProxy(string javaInterface)
    {
        JavaInterface = javaInterface;
    }

    /// <summary>The Java interface this object implements, e.g. "com.pelvoru.ane.fun.EventListener".</summary>
    public string JavaInterface { get; }

    /// <summary>The Java side calling an interface method. A method the subclass does not have raises
    /// java.lang.NoSuchMethodError; an exception from the method reaches the Java caller unchanged.</summary>
    public object? Invoke(string methodName, params object?[] args)
    {
        var method = Find(methodName, args) ?? throw new JavaException("java.lang.NoSuchMethodError",
            $"{GetType().Name} implements no {methodName} with {args.Length} argument(s) of interface {JavaInterface}");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    MethodInfo? Find(string name, object?[] args)
    {
        var candidates = Methods.GetOrAdd((GetType(), name), static key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object))
            .Select(m => (m, m.GetParameters().Select(p => p.ParameterType).ToArray()))
            .ToArray());
        return candidates.FirstOrDefault(c => JavaSignature.Matches(c.Parameters, args)).Method;
    }

    public override string ToString() => "proxy of " + JavaInterface;
}
