using System.Collections;
using System.Globalization;

namespace Quorvel.Engine.Internal;

/// <summary>Crossing values over the bridge: handles become stand-ins going in, stand-ins become handles coming out.</summary>
internal static class JavaValues
{
    /// <summary>The arguments as the Java side sees them: object handles are replaced by what they point at,
    /// arrays are copied so a later change on either side does not rewrite what was passed.</summary>
    public static object?[] ToJava(object?[]? args)
    {
        if (args is null || args.Length == 0)
            return [];
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            copy[i] = args[i] switch
            {
                JavaHandle handle => handle.Target,
                Array array => array.Clone(),
                var plain => plain,
            };
        }
        return copy;
    }

    /// <summary>A declared Java result type answers a wanted C# type when they are the same, or when an object
    /// result is wanted as an object handle.</summary>
    public static bool ResultFits(Type declared, Type wanted)
        => declared == wanted || (wanted == typeof(JavaObject) && typeof(JavaStandIn).IsAssignableFrom(declared));

    public static T ToManaged<T>(object? raw, JavaClassRegistry registry)
    {
        if (typeof(T) == typeof(JavaObject) && raw is JavaStandIn target)
            return (T)(object)new JavaObject(target, registry);
        return raw is null ? default! : (T)raw;
    }

    public static string TypeName(Type type) => type == typeof(void) ? "void" : type.Name;

    public static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Format)) + "]",
        _ => value.ToString() ?? "",
    };
}
