using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The desktop side of a Java class or object that the game reaches through the Java bridge. A subclass declares
/// the methods and fields it answers, with the Java signatures (C# types stand for the Java ones: <c>long</c>,
/// <c>int</c>, <c>bool</c>, <c>string</c>, arrays, another stand-in for an object, <see cref="JavaProxy"/> for a
/// C# implementation of a Java interface). Every method call it is asked lands in <see cref="Calls"/>, answered or
/// not, so tests and tools can see what the game asked of the platform. A call that matches no declared method,
/// or asks for another result type, raises <see cref="JavaException"/>, as the real bridge does.
/// Stand-ins are used from the main thread, like the bridge itself.
/// </summary>
public abstract class JavaStandIn
{
    readonly Dictionary<string, List<JavaMethod>> _methods = new(StringComparer.Ordinal);
    readonly Dictionary<string, JavaField> _fields = new(StringComparer.Ordinal);
    readonly Dictionary<string, JavaException> _failures = new(StringComparer.Ordinal);

    protected JavaStandIn(string className)
    {
        ClassName = className;
    }

    /// <summary>The Java class name, e.g. "android.os.VibrationEffect".</summary>
    public string ClassName { get; }

    /// <summary>Every method call asked of this class or object, in order.</summary>
    public List<JavaCall> Calls { get; } = new();

    /// <summary>The calls as lines, e.g. "getDeviceId(\"\")".</summary>
    public IEnumerable<string> CallLines => Calls.Select(c => c.ToString());

    /// <summary>Makes the next call of <paramref name="method"/> that reaches its body raise a Java exception, as a
    /// failing platform call does.</summary>
    public void FailNextCall(string method, string message, string exceptionClass = "java.lang.RuntimeException")
        => _failures[method] = new JavaException(exceptionClass, message);

    /// <summary>How this class or object appears in call logs.</summary>
    public override string ToString() => ClassName;

    protected void Method<TResult>(string name, Func<TResult> body)
        => Declare(name, typeof(TResult), [], _ => body());

    protected void Method<TResult, T1>(string name, Func<T1, TResult> body)
        => Declare(name, typeof(TResult), [typeof(T1)], a => body((T1)a[0]!));

    protected void Method<TResult, T1, T2>(string name, Func<T1, T2, TResult> body)
        => Declare(name, typeof(TResult), [typeof(T1), typeof(T2)], a => body((T1)a[0]!, (T2)a[1]!));

    protected void Method<TResult, T1, T2, T3>(string name, Func<T1, T2, T3, TResult> body)
        => Declare(name, typeof(TResult), [typeof(T1), typeof(T2), typeof(T3)], a => body((T1)a[0]!, (T2)a[1]!, (T3)a[2]!));

    protected void VoidMethod(string name, Action body)
        => Declare(name, typeof(void), [], _ => { body(); return null; });

    protected void VoidMethod<T1>(string name, Action<T1> body)
        => Declare(name, typeof(void), [typeof(T1)], a => { body((T1)a[0]!); return null; });

    protected void VoidMethod<T1, T2>(string name, Action<T1, T2> body)
        => Declare(name, typeof(void), [typeof(T1), typeof(T2)], a => { body((T1)a[0]!, (T2)a[1]!); return null; });

    /// <summary>Declares a field; without <paramref name="set"/> it is final.</summary>
    protected void Field<T>(string name, Func<T> get, Action<T>? set = null)
        => _fields[name] = new JavaField(name, typeof(T), () => get(), set is null ? null : v => set((T)v!));

    void Declare(string name, Type returnType, Type[] parameters, Func<object?[], object?> body)
    {
        if (!_methods.TryGetValue(name, out var overloads))
            _methods[name] = overloads = new List<JavaMethod>(1);
        overloads.Add(new JavaMethod(name, returnType, parameters, body));
    }

    internal object? Invoke(string method, object?[] args, Type wanted, bool isStatic)
    {
        Calls.Add(new JavaCall(method, args));
        var target = _methods.GetValueOrDefault(method)?.FirstOrDefault(m => m.Accepts(args) && m.Returns(wanted));
        if (target is null)
        {
            var kind = isStatic ? "static method" : "method";
            var types = string.Join(", ", args.Select(a => a is null ? "null" : JavaValues.TypeName(a.GetType())));
            throw new JavaException("java.lang.NoSuchMethodError",
                $"no {kind} {method}({types}) returning {JavaValues.TypeName(wanted)} in class {ClassName}");
        }
        if (_failures.Remove(method, out var failure))
            throw failure;
        return target.Body(args);
    }

    internal object? ReadField(string name, Type wanted, bool isStatic)
    {
        var field = FindField(name, wanted, isStatic);
        return field.Get();
    }

    internal void WriteField(string name, object? value, Type type, bool isStatic)
    {
        var field = FindField(name, type, isStatic);
        if (field.Set is null)
            throw new JavaException("java.lang.IllegalAccessException", $"field {name} of class {ClassName} is final");
        field.Set(value);
    }

    JavaField FindField(string name, Type wanted, bool isStatic)
    {
        if (_fields.TryGetValue(name, out var field) && JavaValues.ResultFits(field.Type, wanted))
            return field;
        var kind = isStatic ? "static field" : "field";
        throw new JavaException("java.lang.NoSuchFieldError", $"no {kind} {name} of type {JavaValues.TypeName(wanted)} in class {ClassName}");
    }
}
