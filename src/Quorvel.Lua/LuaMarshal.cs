/*
 * Moves values across the boundary between .NET and one Lua stack, in both directions. Push picks
 * a direct native push for primitives and strings and hands handles, objects and other structs to
 * LuaEnv or ValuePusher; Read mirrors it, going through the range-checked integer, number,
 * enumeration and string readers before falling back to LuaEnv. A value that does not fit ends in
 * a LuaArgException carrying its stack index, its text built by Describe or TypeNameAt. Nothing
 * here pops the stack or keeps state between calls, so callers restore the top themselves, as
 * LuaEnv.GetGlobal does.
 */
using System.Buffers;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;

namespace Quorvel.Lua;

/// <summary>
/// Typed pushes and reads between .NET values and the Lua stack. <see cref="Push{T}"/> and
/// <see cref="Read{T}"/> dispatch on <c>typeof(T)</c>: for value types the JIT keeps only the one branch,
/// so numbers, booleans and enumerations are neither boxed nor put in arrays.
/// </summary>
internal static unsafe class LuaMarshal
{
    /// <summary>
    /// The second false makes malformed text turn into replacement characters instead of an
    /// exception: a lone surrogate on the way in, or arbitrary bytes in a Lua string on the way
    /// out. Binary data therefore has to use PushBytes and BytesAt, which skip the encoder.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, false);

    // ---- strings (no intermediate byte arrays) ----

    public static void PushString(KeraLua.Lua l, string? s)
    {
        // Null has to be caught here, because the span of a null string is merely empty and would
        // reach scripts as "" instead of nil.
        if (s is null)
        {
            l.PushNil();
            return;
        }
        PushString(l, s.AsSpan());
    }

    public static void PushString(KeraLua.Lua l, ReadOnlySpan<char> s)
    {
        // The worst case is three bytes for each char plus one spare char, so 169 chars give 510
        // and stay on the stack, while 170 give 513 and go to the pool. Sizing by the bound avoids
        // a separate counting pass over the text.
        int max = Utf8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Utf8.GetBytes(s, new Span<byte>(buf, max));
            // Lua copies the bytes during the push, so a stack buffer, or a rented one returned
            // right after, is enough. The explicit length also keeps embedded zero characters.
            NativeLua.lua_pushlstring(l.Handle, buf, (nuint)n);
            return;
        }
        // The pool may hand out an array longer than asked for, with old contents in it; only the
        // n bytes just encoded may be passed on.
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Utf8.GetBytes(s, rented);
            fixed (byte* p = rented)
                NativeLua.lua_pushlstring(l.Handle, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(KeraLua.Lua l, byte[] bytes)
    {
        // For an empty array the pinned pointer is null, which Lua accepts because the length is
        // 0. The array itself must not be null.
        fixed (byte* p = bytes)
            NativeLua.lua_pushlstring(l.Handle, p, (nuint)bytes.Length);
    }

    /// <summary>The string at <paramref name="index"/>, which must be a string (numbers would be converted in place).</summary>
    public static string StringAt(KeraLua.Lua l, int index)
    {
        // The pointer belongs to Lua and holds only while the string stays reachable there, so the
        // text is decoded into a .NET string before returning. A null pointer means the slot held
        // neither string nor number, and gives an empty string.
        byte* p = NativeLua.lua_tolstring(l.Handle, index, out nuint len);
        return p == null ? string.Empty : Utf8.GetString(p, (int)len);
    }

    /// <summary>
    /// Copies the bytes out undecoded, so data that is not valid UTF-8 survives. Like StringAt, it
    /// turns a number in the slot into a string, so callers that care test the type first.
    /// </summary>
    public static byte[] BytesAt(KeraLua.Lua l, int index)
    {
        byte* p = NativeLua.lua_tolstring(l.Handle, index, out nuint len);
        return p == null ? [] : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>A value's text for messages, without metamethods (never raises).</summary>
    public static string Describe(LuaEnv env, KeraLua.Lua l, int index)
    {
        var t = l.Type(index);
        switch (t)
        {
            case LuaType.String:
                return $"\"{StringAt(l, index)}\"";
            case LuaType.Number:
                // Numbers are formatted on the .NET side because lua_tolstring would rewrite the
                // stack slot as a string. The float 3.0 therefore reads "3" here, where Lua's own
                // tostring writes "3.0".
                return l.IsInteger(index) ? l.ToInteger(index).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : l.ToNumber(index).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            case LuaType.Boolean:
                return l.ToBoolean(index) ? "true" : "false";
            default:
                return TypeNameAt(env, l, index);
        }
    }

    /// <summary>The Lua type name of a value; a native object's is its class ("CS.Foo").</summary>
    public static string TypeNameAt(LuaEnv env, KeraLua.Lua l, int index)
    {
        var t = l.Type(index);
        switch (t)
        {
            case LuaType.None: return "no value";
            case LuaType.Nil: return "nil";
            case LuaType.Boolean: return "boolean";
            case LuaType.Number: return "number";
            case LuaType.String: return "string";
            case LuaType.Table: return env.TryReadClass(l, index) is { } cls ? $"class CS.{env.NameOf(cls)}" : "table";
            case LuaType.Function: return "function";
            case LuaType.Thread: return "thread";
            case LuaType.LightUserData: return "light userdata";
            case LuaType.UserData:
                // Userdata for which the environment finds no native object keeps the plain Lua
                // name instead of failing, since this runs while another error's message is being
                // built.
                var o = env.TryGetObject(l, index);
                return o is null ? "userdata" : "CS." + env.NameOf(o.GetType());
            default: return t.ToString().ToLowerInvariant();
        }
    }

    // ---- typed push ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaEnv env, KeraLua.Lua l, T value)
    {
        // Unsafe.As only reinterprets the value, so each branch must name exactly the type it
        // tested. Two conversions change what scripts see: a ulong above long.MaxValue keeps its
        // bits, so ulong.MaxValue arrives as -1, and a decimal is rounded to a double.
        if (typeof(T) == typeof(bool)) NativeLua.lua_pushboolean(l.Handle, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(int)) NativeLua.lua_pushinteger(l.Handle, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) NativeLua.lua_pushnumber(l.Handle, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) NativeLua.lua_pushnumber(l.Handle, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(long)) NativeLua.lua_pushinteger(l.Handle, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) l.PushInteger(Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) l.PushInteger(Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) l.PushInteger(Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) l.PushInteger(Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) l.PushInteger(Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(ulong)) l.PushInteger(unchecked((long)Unsafe.As<T, ulong>(ref value)));
        else if (typeof(T) == typeof(char)) l.PushInteger(Unsafe.As<T, char>(ref value));
        else if (typeof(T) == typeof(decimal)) l.PushNumber((double)Unsafe.As<T, decimal>(ref value));
        else if (typeof(T) == typeof(nint)) l.PushInteger(Unsafe.As<T, nint>(ref value));
        else if (typeof(T).IsEnum) l.PushInteger(EnumToLong(value));
        else if (!typeof(T).IsValueType)
        {
            // These tests look at the value at run time, not at T, so a string or handle passed as
            // object still takes its direct path. Null must come first, as the type patterns do
            // not match it.
            if (value is null) l.PushNil();
            else if (value is string s) PushString(l, s);
            else if (value is LuaRef r) env.PushRef(l, r);
            else env.PushAny(l, value);
        }
        else if (Nullable.GetUnderlyingType(typeof(T)) is not null) env.PushAny(l, value); // boxes to the value or null
        else ValuePusher<T>.Push(env, l, value); // other structs: a userdata over a box (copy semantics), reused once collected
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long EnumToLong<T>(T value)
    {
        // The size gives the width to read and the underlying type decides the sign. The byte 0xC8
        // becomes 200 in a byte enumeration but -56 in an sbyte one; reading it with the wrong
        // sign would change the number scripts compare against.
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return typeof(T).GetEnumUnderlyingType() == typeof(sbyte) ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value);
            case 2: return typeof(T).GetEnumUnderlyingType() == typeof(short) ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value);
            case 4: return typeof(T).GetEnumUnderlyingType() == typeof(uint) ? Unsafe.As<T, uint>(ref value) : Unsafe.As<T, int>(ref value);
            default: return Unsafe.As<T, long>(ref value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T EnumFromLong<T>(long v)
    {
        // The sign needs no test in this direction, because only the low bits are kept: 200 and
        // -56 both give the byte 0xC8. Nothing is checked here, so the value must already fit;
        // ReadEnum sees to that for numbers.
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = unchecked((byte)v); return Unsafe.As<byte, T>(ref b); }
            case 2: { short s = unchecked((short)v); return Unsafe.As<short, T>(ref s); }
            case 4: { int i = unchecked((int)v); return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref v);
        }
    }

    /// <summary>Pushes a value of the generic result path and returns 1 (the number of results).</summary>
    public static int PushResult<T>(LuaEnv env, KeraLua.Lua l, T value)
    {
        Push(env, l, value);
        return 1;
    }

    // ---- typed read (arguments and results) ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaEnv env, KeraLua.Lua l, int index)
    {
        // Each narrow type passes its own bounds, so the cast after the check cannot lose bits:
        // 300 read as a byte throws "integer in range 0..255 expected, got 300". For ulong the
        // upper bound is long.MaxValue, since Lua integers are signed.
        if (typeof(T) == typeof(bool)) { bool b = ReadBool(l, index); return Unsafe.As<bool, T>(ref b); }
        if (typeof(T) == typeof(int)) { int v = (int)ReadInteger(env, l, index, int.MinValue, int.MaxValue); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = (float)ReadNumber(env, l, index); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = ReadNumber(env, l, index); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = ReadInteger(env, l, index); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = (uint)ReadInteger(env, l, index, 0, uint.MaxValue); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(short)) { short v = (short)ReadInteger(env, l, index, short.MinValue, short.MaxValue); return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(ushort)) { ushort v = (ushort)ReadInteger(env, l, index, 0, ushort.MaxValue); return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = (byte)ReadInteger(env, l, index, 0, byte.MaxValue); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { sbyte v = (sbyte)ReadInteger(env, l, index, sbyte.MinValue, sbyte.MaxValue); return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { ulong v = (ulong)ReadInteger(env, l, index, 0, long.MaxValue); return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(char)) { char v = ReadChar(env, l, index); return Unsafe.As<char, T>(ref v); }
        if (typeof(T) == typeof(decimal)) { decimal v = (decimal)ReadNumber(env, l, index); return Unsafe.As<decimal, T>(ref v); }
        if (typeof(T).IsEnum) return EnumFromLong<T>(ReadEnum(env, l, index, typeof(T)));
        // Types without a branch of their own, among them nullable values, plain structs and other
        // classes, fall through to ReadAs, which works from the Type object and returns a boxed
        // result.
        if (!typeof(T).IsValueType)
        {
            if (typeof(T) == typeof(string)) return (T)(object?)ReadString(env, l, index)!;
            if (typeof(T) == typeof(LuaTable)) return (T)(object?)env.ReadTable(l, index)!;
            if (typeof(T) == typeof(object)) return (T)env.ReadAny(l, index)!;
        }
        return (T)env.ReadAs(l, index, typeof(T))!;
    }

    public static bool ReadBool(KeraLua.Lua l, int index)
    {
        var t = (LuaType)NativeLua.lua_type(l.Handle, index);
        // Stricter than Lua's own truth test, under which 0 and "" count as true: a number or
        // string is refused, while nil and a missing argument read as false.
        if (t == LuaType.Boolean) return NativeLua.lua_toboolean(l.Handle, index) != 0;
        if (t is LuaType.Nil or LuaType.None) return false;
        throw new LuaArgException(index, "boolean", t.ToString().ToLowerInvariant());
    }

    /// <summary>An integer argument: integers, floats (truncated toward zero, as a C# cast) and numeric strings, as Lua's own C functions accept.</summary>
    public static long ReadInteger(LuaEnv env, KeraLua.Lua l, int index)
    {
        int isNumber;
        // This succeeds only for values with an exact integer form, such as 3, 3.0 or "3". It
        // comes first so that large integers do not pass through a double, which is exact only up
        // to 2^53.
        long i = NativeLua.lua_tointegerx(l.Handle, index, &isNumber);
        if (isNumber != 0)
            return i;
        // Reached by fractions, floats out of range and non-numbers: 3.7 gives 3 and -3.7 gives
        // -3.
        double d = NativeLua.lua_tonumberx(l.Handle, index, &isNumber);
        if (isNumber == 0)
            throw new LuaArgException(index, "number", TypeNameAt(env, l, index));
        // The bound is 2^63. It is excluded above, because long ends one below it, and allowed
        // below, because -2^63 is long.MinValue. The comparisons also catch the infinities, but
        // NaN fails every comparison and needs its own test.
        if (double.IsNaN(d) || d >= 9.2233720368547758E18 || d < -9.2233720368547758E18)
            throw new LuaArgException(index, "number with an integer representation", Describe(env, l, index));
        return (long)d; // truncates toward zero, as a C# cast does
    }

    /// <summary>An integer argument that must fit <paramref name="min"/>..<paramref name="max"/>: out of range is a bad argument, never a wrap-around.</summary>
    public static long ReadInteger(LuaEnv env, KeraLua.Lua l, int index, long min, long max)
    {
        // The range is tested after truncation, so for a byte 255.9 passes as 255 and -0.5 as 0,
        // while 256 is refused.
        long v = ReadInteger(env, l, index);
        if (v < min || v > max)
            throw new LuaArgException(index, $"integer in range {min}..{max}", Describe(env, l, index));
        return v;
    }

    /// <summary>The range of an integral type (ulong and nuint: the non-negative Lua integers).</summary>
    public static (long Min, long Max) IntegerRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (0, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (0, ushort.MaxValue),
        TypeCode.Char => (0, char.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (0, uint.MaxValue),
        TypeCode.UInt64 => (0, long.MaxValue),
        _ when t == typeof(nuint) => (0, long.MaxValue),
        _ when t.IsEnum => IntegerRange(Enum.GetUnderlyingType(t)),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>A number argument: numbers and numeric strings, as Lua's own C functions accept.</summary>
    public static double ReadNumber(LuaEnv env, KeraLua.Lua l, int index)
    {
        int isNumber;
        double v = NativeLua.lua_tonumberx(l.Handle, index, &isNumber);
        // A failed conversion also returns 0, so only the flag tells a real 0 from a value that is
        // not a number.
        if (isNumber == 0)
            throw new LuaArgException(index, "number", TypeNameAt(env, l, index));
        return v;
    }

    public static char ReadChar(LuaEnv env, KeraLua.Lua l, int index)
    {
        // Testing for a string first makes "7" the character '7', while the number 7 is taken as a
        // character code.
        if (l.Type(index) == LuaType.String)
        {
            var s = StringAt(l, index);
            // Length counts UTF-16 units, so a character outside the basic plane, such as an
            // emoji, has length 2 and is refused, as is the empty string.
            if (s.Length == 1) return s[0];
            throw new LuaArgException(index, "one-character string", Describe(env, l, index));
        }
        return (char)ReadInteger(env, l, index, 0, char.MaxValue);
    }

    public static long ReadEnum(LuaEnv env, KeraLua.Lua l, int index, Type enumType)
    {
        var t = l.Type(index);
        if (t == LuaType.Number)
        {
            // Only the underlying type's range is enforced. A number in range that matches no
            // declared member is let through, which combined flags rely on.
            var (min, max) = IntegerRange(enumType);
            return ReadInteger(env, l, index, min, max);
        }
        // Names are matched with their case. TryParse also accepts numeric text and
        // comma-separated names, so "3" works as well. Nil matches neither branch and is a bad
        // argument, not the default member.
        if (t == LuaType.String && Enum.TryParse(enumType, StringAt(l, index), false, out var parsed))
            return Convert.ToInt64(parsed, System.Globalization.CultureInfo.InvariantCulture);
        throw new LuaArgException(index, $"number (enumeration {enumType.Name})", t == LuaType.String ? Describe(env, l, index) : TypeNameAt(env, l, index));
    }

    public static string? ReadString(LuaEnv env, KeraLua.Lua l, int index)
    {
        var t = l.Type(index);
        // The type is tested before StringAt so that a number never reaches lua_tolstring, which
        // would convert it in place and could upset a table traversal using that slot as its key.
        if (t == LuaType.String) return StringAt(l, index);
        if (t is LuaType.Nil or LuaType.None) return null;
        if (t == LuaType.Number)
            return l.IsInteger(index) ? l.ToInteger(index).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : l.ToNumber(index).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        throw new LuaArgException(index, "string", TypeNameAt(env, l, index));
    }

    /// <summary>A reference-type argument declared non-nullable: nil is a bad argument.</summary>
    public static T ReadNotNil<T>(LuaEnv env, KeraLua.Lua l, int index)
    {
        // The test must come before Read, which for a string would quietly turn nil into null. Nil
        // and an argument left out are reported differently, as "nil" and "no value".
        if (l.Type(index) is LuaType.Nil or LuaType.None)
            throw new LuaArgException(index, ExpectedName(env, typeof(T)), l.Type(index) == LuaType.None ? "no value" : "nil");
        return Read<T>(env, l, index);
    }

    /// <summary>
    /// Gives the wording for error messages in terms a script author knows, so byte[] is asked for
    /// as "string" and other arrays as "table".
    /// </summary>
    public static string ExpectedName(LuaEnv env, Type t) => ParamSpec.KindOf(t) switch
    {
        ArgKind.String => "string",
        ArgKind.Table or ArgKind.PlainData => "table",
        ArgKind.Function or ArgKind.Delegate => "function",
        ArgKind.TypeRef => "class (CS.Name)",
        ArgKind.Array => t == typeof(byte[]) ? "string" : "table",
        ArgKind.Object => "value",
        _ => "CS." + env.NameOf(t),
    };

    public static T[] ReadParams<T>(LuaEnv env, KeraLua.Lua l, int start, int count)
    {
        // A call with no extra arguments can give a count of zero or less, which yields an empty
        // array. Otherwise the slots from start to start + count - 1 are read, so start 3 and
        // count 2 cover 3 and 4, and a bad element throws with its own stack index.
        if (count <= 0) return [];
        var a = new T[count];
        for (int i = 0; i < count; i++)
            a[i] = Read<T>(env, l, start + i);
        return a;
    }

    // ---- tables as plain data ----

    public static bool IsPlainCollection(object o) => o is IDictionary || (o is IList && o is not Array);
}
