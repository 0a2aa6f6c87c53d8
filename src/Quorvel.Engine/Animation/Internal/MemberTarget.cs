/*
 * Lets animation channels drive a field or property of a component, found by name through
 * reflection. Create splits the property text, then reuses a target the caller already has for
 * that member or has Access find the member and compile a getter and setter. Both delegates carry
 * the value as a Vector4 whatever its type, with ToVector and FromVector building the conversions.
 * Read takes one slot from the getter's vector, while Apply merges the animated slots into it and
 * hands the whole vector to the setter.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A member of a component: a float, int or bool (slot 0), or a Color, Vector2, Vector3 or Vector4 whose components
/// are slots 0-3. Reads and writes go through delegates compiled once per member, so animating it allocates nothing.
/// </summary>
internal sealed class MemberTarget : ChannelTarget
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Component _component;
    readonly string _member;
    readonly Func<Component, Vector4> _get;
    readonly Action<Component, Vector4> _set;

    MemberTarget(Component component, string member, int slots, Func<Component, Vector4> get, Action<Component, Vector4> set) : base(slots)
    {
        _component = component;
        _member = member;
        _get = get;
        _set = set;
    }

    public bool Matches(Component component, string member) => ReferenceEquals(component, _component) && member == _member;

    /// <summary>
    /// The target for "member" or "member.c" on the component, with the slot the property names; null when the
    /// component has no such animatable member.
    /// </summary>
    public static (MemberTarget Target, int Slot)? Create(Component component, string property, Func<string, MemberTarget?> existing)
    {
        string member = property;
        int slot = 0;
        int dot = property.IndexOf('.');
        if (dot > 0)
        {
            member = property[..dot];
            slot = property[(dot + 1)..] switch { "r" or "x" => 0, "g" or "y" => 1, "b" or "z" => 2, "a" or "w" => 3, _ => -1 };
            if (slot < 0)
                return null;
        }
        // Curves for value.x and value.y share one target, so a single Apply writes them together.
        // The slot still has to fit: offset.z on a known Vector2 gives slot 2 against 2 channels,
        // hence null.
        if (existing(member) is { } known)
            return slot < known.Channels.Length ? (known, slot) : null;
        var access = Access(component.GetType(), member);
        if (access is null)
            return null;
        var (type, get, set) = access.Value;
        int slots = type == typeof(float) || type == typeof(int) || type == typeof(bool) ? 1
            : type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // For a new target the suffix must be there exactly when the member has several slots:
        // speed.x on a float and a bare tint on a Color are both refused, as is .z (slot 2) on a
        // Vector2.
        if ((dot > 0) == (slots == 1) || slot >= slots)
            return null;
        return (new MemberTarget(component, member, slots, get, set), slot);
    }

    static (Type, Func<Component, Vector4>, Action<Component, Vector4>)? Access(Type owner, string name)
    {
        MemberInfo? member = null;
        Type? type = null;
        // Walks up from the concrete type with DeclaredOnly, because reflection doesn't return a
        // base class's private fields from a derived type. The nearest usable declaration wins; an
        // unusable one, such as a readonly field, lets the search go on to the base.
        for (var t = owner; t is not null && member is null; t = t.BaseType)
        {
            if (t.GetField(name, Flags | BindingFlags.DeclaredOnly) is { IsInitOnly: false } f && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))))
                (member, type) = (f, f.FieldType);
            else if (t.GetProperty(name, Flags | BindingFlags.DeclaredOnly) is { CanRead: true, CanWrite: true } p
                     && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                (member, type) = (p, p.PropertyType);
        }
        if (member is null || type is null || !Supported(type))
            return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(Vector4), "v");
        // The delegates take a plain Component, so the cast to the owner type is compiled in; they
        // work only on instances of that type.
        var access = Expression.MakeMemberAccess(Expression.Convert(c, owner), member);
        var get = Expression.Lambda<Func<Component, Vector4>>(ToVector(access, type), c).Compile();
        var set = Expression.Lambda<Action<Component, Vector4>>(Expression.Assign(access, FromVector(v, type)), c, v).Compile();
        return (type, get, set);
    }

    static bool Supported(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(Color)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4);

    static Expression ToVector(Expression value, Type type)
    {
        var zero = Expression.Constant(0f);
        if (type == typeof(float))
            return Expression.New(typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!, value, zero, zero, zero);
        if (type == typeof(int))
            return ToVector(Expression.Convert(value, typeof(float)), typeof(float));
        if (type == typeof(bool))
            return ToVector(Expression.Condition(value, Expression.Constant(1f), zero), typeof(float));
        if (type == typeof(Color))
            return Expression.Call(value, typeof(Color).GetMethod(nameof(Color.ToVector4))!);
        if (type == typeof(Vector2))
            return Expression.New(typeof(Vector4).GetConstructor([typeof(Vector2), typeof(float), typeof(float)])!, value, zero, zero);
        if (type == typeof(Vector3))
            return Expression.New(typeof(Vector4).GetConstructor([typeof(Vector3), typeof(float)])!, value, zero);
        return value;
    }

    /// <summary>
    /// Undoes ToVector and ignores the parts of the vector the type has no use for. An int is
    /// rounded, with halves going to the even number (2.5 gives 2, 3.5 gives 4); a bool is true
    /// only above 0.5, so exactly 0.5 is false. The vector types and Color are built through their
    /// constructor taking n floats, which has to exist.
    /// </summary>
    static Expression FromVector(ParameterExpression v, Type type)
    {
        Expression X() => Expression.Field(v, nameof(Vector4.X));
        Expression Y() => Expression.Field(v, nameof(Vector4.Y));
        Expression Z() => Expression.Field(v, nameof(Vector4.Z));
        Expression W() => Expression.Field(v, nameof(Vector4.W));
        if (type == typeof(float))
            return X();
        if (type == typeof(int))
            return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, X()), typeof(int));
        if (type == typeof(bool))
            return Expression.GreaterThan(X(), Expression.Constant(0.5f));
        var floats = new[] { X(), Y(), Z(), W() };
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        return Expression.New(type.GetConstructor(Enumerable.Repeat(typeof(float), n).ToArray())!, floats.Take(n));
    }

    public override float Read(int slot)
    {
        var v = _get(_component);
        return slot switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };
    }

    public override void Apply(float[] values, bool[] animated)
    {
        if (!Any(animated, 0, Channels.Length) || _component.IsDestroyed)
            return;
        // A one-slot member needs no read: its only slot is known to be animated by now, so no
        // fallback is used. Otherwise the current value fills in the slots with no curve, so
        // animating x alone keeps y and z.
        var v = Channels.Length == 1 ? default : _get(_component);
        _set(_component, new Vector4(Pick(values, animated, 0, v.X), Channels.Length > 1 ? Pick(values, animated, 1, v.Y) : 0f,
            Channels.Length > 2 ? Pick(values, animated, 2, v.Z) : 0f, Channels.Length > 3 ? Pick(values, animated, 3, v.W) : 0f));
    }
}
