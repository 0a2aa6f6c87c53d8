/*
 * Sorts a .NET type into the kind of JSON value that stores it; the reader and the writer both
 * switch on the result, so the two sides agree on a field's form. Of asks the cache and runs
 * Classify on a miss. Classify calls Of again for element types, so a list of int arrays is
 * supported because int arrays and int are. A type that matches no test is Unsupported, and so is
 * a container of one.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>How a field's declared type is stored in data.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    Char,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Matrix,
    LayerMask,
    Curve,
    Bytes,
    Array,
    List,
    Dictionary,
    Record,
    SceneObject,
    Shader,
    Asset,
}

internal static class ValueKinds
{
    static readonly ConcurrentDictionary<Type, ValueKind> Cache = new();

    /// <summary>
    /// GetOrAdd runs Classify outside its locks, so the nested calls can't deadlock; two threads
    /// may classify one type twice, with the same result.
    /// </summary>
    public static ValueKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>The element type of an array, a list or a string-keyed dictionary.</summary>
    public static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[^1];

    static ValueKind Classify(Type t)
    {
        // Order matters: bool, char, float and double are primitives too and have to be caught
        // before the integer test.
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(char)) return ValueKind.Char;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Float;
        if (t.IsEnum) return ValueKind.Enum;
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return ValueKind.Integer;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(Rect)) return ValueKind.Rect;
        if (t == typeof(Matrix4x4)) return ValueKind.Matrix;
        if (t == typeof(LayerMask)) return ValueKind.LayerMask;
        if (t == typeof(AnimationCurve)) return ValueKind.Curve;
        // Comes before the general array test, which would store the bytes as an array of numbers.
        if (t == typeof(byte[])) return ValueKind.Bytes;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && Of(t.GetElementType()!) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Of(t.GetGenericArguments()[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            return args[0] == typeof(string) && Of(args[1]) != ValueKind.Unsupported ? ValueKind.Dictionary : ValueKind.Unsupported;
        }
        // These derive from EngineObject as well, so testing them after the asset line would make
        // them assets.
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return ValueKind.SceneObject;
        if (t == typeof(Shader)) return ValueKind.Shader;
        if (typeof(EngineObject).IsAssignableFrom(t)) return ValueKind.Asset;
        // A record's fields aren't checked here, so a class that holds a list of itself doesn't
        // recurse.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface) return ValueKind.Record;
        return ValueKind.Unsupported;
    }
}
