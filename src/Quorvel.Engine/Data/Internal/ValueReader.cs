/*
 * Converts JSON values into boxed .NET values, driven by the declared type of the place they go
 * to. FillFields matches JSON properties to fields and calls TryRead, which picks a reader by
 * kind; sequences, dictionaries and records come back to TryRead or FillFields for their contents.
 * Labels grow on the way down, so a log line shows the path to the bad value. The context's Locals
 * have to hold the file's objects before fields are read, because references are looked up there
 * at once. Sprites and atlases may arrive after the read, through the late callback.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Reads field values from data by the field's declared type (see <see cref="ValueKind"/>). A value that does
/// not fit is logged once, naming the file, object and field, and left at its default; the rest reads on.
/// </summary>
internal sealed class ValueReader(ReadContext context)
{
    public ReadContext Context => context;

    /// <summary>Sets the saved fields of <paramref name="target"/> from a JSON object of field values.</summary>
    public void FillFields(object target, JsonElement fields, string owner)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            context.Problem($"{owner}: the fields are {JsonText.Describe(fields)}, not an object; skipped");
            return;
        }
        // The loop below goes by the properties in the data, so a field the data doesn't mention
        // keeps the value it had.
        var known = FieldsByName(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            if (!known.TryGetValue(property.Name, out var field))
            {
                context.Problem($"{owner}: unknown field '{property.Name}'; skipped");
                continue;
            }
            // A struct target is a boxed copy that its owner unboxes after this call, so storing
            // into it later would change just the box. With no callback, FromAtlas logs the loss
            // instead.
            Action<object?>? late = target.GetType().IsValueType ? null : v => field.SetValue(target, v);
            if (TryRead(property.Value, field.FieldType, $"{owner}: field '{field.Name}'", late, out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Weak keys let a type be collected with its assembly, which a plain static dictionary would
    /// prevent.
    /// </summary>
    static readonly ConditionalWeakTable<Type, Dictionary<string, FieldInfo>> FieldMaps = new();

    static Dictionary<string, FieldInfo> FieldsByName(Type type)
        => FieldMaps.GetValue(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in SerializedFields.Of(t))
                map[f.Name] = f; // a field hidden by a derived one of the same name: the derived one wins
            return map;
        });

    /// <summary>
    /// Reads a value of the declared type. <paramref name="late"/> stores a value that only arrives later
    /// (a sprite of an atlas not loaded yet) into the same place.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string label, Action<object?>? late, out object? value)
    {
        value = null;
        var kind = ValueKinds.Of(type);
        // Null is a valid value for a reference type. For a value type it goes on to the reader
        // for its kind.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType && kind != ValueKind.Unsupported)
            return true;
        // In the readers below, null means that the JSON doesn't fit or a reference has no target
        // yet; the tests after the switch tell the two apart.
        value = kind switch
        {
            ValueKind.Bool => json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : null,
            ValueKind.Integer => Integer(json, type),
            ValueKind.Float => JsonText.TryFloat(json, out var d) ? FloatOf(d, type) : null,
            ValueKind.Char => json.ValueKind == JsonValueKind.String && json.GetString() is { Length: 1 } s ? s[0] : null,
            ValueKind.String => json.ValueKind == JsonValueKind.String ? json.GetString() : null,
            ValueKind.Enum => Enum(json, type),
            ValueKind.Vector2 => JsonText.Vector2(json),
            ValueKind.Vector3 => JsonText.Vector3(json),
            ValueKind.Vector4 => JsonText.Vector4(json),
            ValueKind.Quaternion => JsonText.Quaternion(json),
            ValueKind.Color => JsonText.Color(json),
            ValueKind.Rect => JsonText.Rect(json),
            ValueKind.Matrix => JsonText.Matrix(json),
            ValueKind.LayerMask => Layers(json),
            ValueKind.Curve => Curve(json),
            ValueKind.Bytes => Bytes(json),
            ValueKind.Array or ValueKind.List => Sequence(json, type, label),
            ValueKind.Dictionary => Dictionary(json, type, label),
            ValueKind.Record => Record(json, type, label),
            ValueKind.SceneObject => SceneObject(json, type, label),
            ValueKind.Shader => Shader(json),
            // A field of a general object type (EngineObject) may hold an object or component of the same file.
            ValueKind.Asset when type.IsAssignableFrom(typeof(GameObject)) && json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out _)
                => SceneObject(json, type, label),
            ValueKind.Asset => Asset(json, type, label, late),
            _ => null,
        };
        // For {"asset": "x"} with no such asset, Asset has logged and returned null; returning
        // true stores that null without a second message. A sprite still on its way takes the same
        // path: the field is null until late fills it. JSON with none of the reference keys, such
        // as {}, goes on to the message below and the field is left alone.
        if (value is not null || (kind == ValueKind.Asset && IsReference(json)))
            return true;
        if (kind == ValueKind.SceneObject && IsReference(json))
            return true;
        context.Problem(kind == ValueKind.Unsupported
            ? $"{label}: values of type {type.Name} can't be stored in data; skipped"
            : $"{label}: expected {Expected(kind, type)}, found {JsonText.Describe(json)}; left at its default");
        return false;
    }

    // A reference whose target is missing was logged where it was looked up; the field is set to null.
    static bool IsReference(JsonElement json)
        => json.ValueKind == JsonValueKind.Object
           && (json.TryGetProperty("ref", out _) || json.TryGetProperty("asset", out _) || json.TryGetProperty("atlas", out _));

    static string Expected(ValueKind kind, Type type) => kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer or ValueKind.Float => "a number fitting " + type.Name,
        ValueKind.Char => "a one-character string",
        ValueKind.Enum => "a name or number of " + type.Name,
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 or ValueKind.Quaternion => "[x, y, z, w]",
        ValueKind.Color => "[r, g, b, a] or \"#RRGGBBAA\"",
        ValueKind.Rect => "[x, y, width, height]",
        ValueKind.Matrix => "16 numbers",
        ValueKind.LayerMask => "a mask number or an array of layer names",
        ValueKind.Curve => "an object with keys",
        ValueKind.Bytes => "a base64 string",
        ValueKind.Array or ValueKind.List => "an array",
        ValueKind.Dictionary or ValueKind.Record => "an object",
        ValueKind.SceneObject => "{\"ref\": id} or {\"asset\": path}",
        ValueKind.Shader => "{\"shader\": name}",
        ValueKind.Asset => "{\"asset\": path}",
        _ => type.Name,
    };

    static object? Integer(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number)
            return null;
        try
        {
            // A long is tried first, then a ulong for values above long.MaxValue, then a double
            // for whole numbers written like 3.0 or 1e3.
            if (json.TryGetInt64(out var l))
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            if (json.TryGetUInt64(out var u))
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            var d = json.GetDouble();
            // 3.0 becomes 3, while 3.5 is refused, because ChangeType would round it.
            return d == Math.Floor(d) ? Convert.ChangeType(d, type, CultureInfo.InvariantCulture) : null;
        }
        catch (OverflowException)
        {
            // ChangeType checks the range, so 300 for a byte or -1 for a uint ends here and is
            // reported as not fitting.
            return null;
        }
    }

    /// <summary>
    /// The result is boxed as the declared type itself, because an array of float can't take a
    /// boxed double. Decimal has no NaN or infinity, so those become 0.
    /// </summary>
    static object FloatOf(double d, Type type)
        => type == typeof(float) ? (float)d : type == typeof(double) ? d : double.IsFinite(d) ? (decimal)d : 0m;

    static object? Enum(JsonElement json, Type type)
    {
        // A number is taken even when no member has that value, which matches how ValueWriter
        // stores unnamed values.
        if (JsonText.Long(json) is { } n)
            return System.Enum.ToObject(type, n);
        // Names are case-sensitive. TryParse also takes a list such as "A, B", the form in which
        // ValueWriter stores combined flags.
        if (json.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, json.GetString(), false, out var parsed))
            return parsed;
        return null;
    }

    object? Layers(JsonElement json)
    {
        // Accepts a mask as a signed or an unsigned 32-bit number: -1 and 4294967295 both set all
        // 32 bits.
        if (JsonText.Long(json) is { } mask and >= int.MinValue and <= uint.MaxValue)
            return new LayerMask(unchecked((int)mask));
        if (json.ValueKind != JsonValueKind.Array)
            return null;
        // Names on layers 3 and 5 give 8 | 32 = 40, and an empty array gives an empty mask. One
        // unknown name rejects the whole value, so a mask isn't stored with a layer missing.
        int bits = 0;
        foreach (var item in json.EnumerateArray())
        {
            int layer = item.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
                return null;
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    static AnimationCurve? Curve(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            return null;
        var list = new List<Keyframe>();
        foreach (var k in keys.EnumerateArray())
        {
            // A key may leave out numbers, which then count as 0, but one entry that isn't an
            // object rejects the whole curve.
            if (k.ValueKind != JsonValueKind.Object)
                return null;
            list.Add(new Keyframe(JsonText.Float(k, "time", 0f), JsonText.Float(k, "value", 0f),
                JsonText.Float(k, "inTangent", 0f), JsonText.Float(k, "outTangent", 0f)));
        }
        return new AnimationCurve(list.ToArray());
    }

    static byte[]? Bytes(JsonElement json)
        => json.ValueKind == JsonValueKind.String && json.TryGetBytesFromBase64(out var bytes) ? bytes : null;

    /// <summary>An array or a list: every element read in place, so a late value lands at its index.</summary>
    object? Sequence(JsonElement json, Type type, string label)
    {
        if (json.ValueKind != JsonValueKind.Array)
            return null;
        var elementType = ValueKinds.ElementOf(type);
        int count = json.GetArrayLength();
        IList items;
        if (type.IsArray)
        {
            items = System.Array.CreateInstance(elementType, count);
        }
        else
        {
            items = (IList)Activator.CreateInstance(type)!;
            // Filled up front because elements are set by index below. Reading [1, "x", 3] as a
            // list of int gives 1, 0, 3 and one message for index 1: a bad element keeps its place
            // and later ones don't shift.
            for (int i = 0; i < count; i++)
                items.Add(Default(elementType));
        }
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A fresh variable per turn, captured by the callback. Capturing index would make a
            // late sprite land wherever the loop had ended.
            int at = index++;
            if (TryRead(item, elementType, $"{label}[{at}]", v => items[at] = v, out var v))
                items[at] = v;
        }
        return items;
    }

    object? Dictionary(JsonElement json, Type type, string label)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return null;
        var valueType = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in json.EnumerateObject())
        {
            var key = property.Name;
            // Unlike in a sequence, an entry that doesn't fit is left out. If a key occurs twice,
            // the later value that fits replaces the earlier one.
            if (TryRead(property.Value, valueType, $"{label}[\"{key}\"]", v => dict[key] = v, out var v))
                dict[key] = v;
        }
        return dict;
    }

    object? Record(JsonElement json, Type type, string label)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return null;
        object record;
        try
        {
            // A class may keep its parameterless constructor private; it still runs, so its
            // defaults hold for fields the data leaves out.
            record = type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // No constructor or field initializer runs here, so fields missing from the data are
            // zero or null.
            record = RuntimeHelpers.GetUninitializedObject(type);
        }
        FillFields(record, json, label);
        return record;
    }

    object? SceneObject(JsonElement json, Type type, string label)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return null;
        if (json.TryGetProperty("ref", out var id))
        {
            if (JsonText.Long(id) is not { } key || !context.Locals.TryGetValue(key, out var target))
            {
                context.Problem($"{label}: no object or component with id {id.GetRawText()} in this file; set to null");
                return null;
            }
            // The id may name the object while the field wants a component on it, or the other way
            // round.
            var found = Coerce(target, type);
            if (found is null)
                context.Problem($"{label}: id {key} is not a {type.Name}; set to null");
            return found;
        }
        if (json.TryGetProperty("asset", out _))
        {
            // A reference to a template: its root object, or a component on that root.
            var root = Asset(json, typeof(GameObject), label, null);
            // The asset was resolved as a GameObject whatever the field's type is, so it still has
            // to be narrowed to that type.
            var found = root is null ? null : Coerce(root, type);
            if (root is not null && found is null)
                context.Problem($"{label}: the template's root has no {type.Name}; set to null");
            return found;
        }
        return null;
    }

    /// <summary>The object itself, its object, or a component of the wanted type on its object.</summary>
    static EngineObject? Coerce(EngineObject target, Type type)
    {
        if (type.IsInstanceOfType(target))
            return target;
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null)
            return null;
        if (type == typeof(GameObject))
            return go;
        return go.GetComponent(type);
    }

    static Shader? Shader(JsonElement json)
    {
        // A null result isn't covered by the reference tests in TryRead, so it is logged there as
        // a mismatch and the field keeps its value.
        var name = json.ValueKind == JsonValueKind.String ? json.GetString() : JsonText.String(json, "shader");
        return string.IsNullOrEmpty(name) ? null : Engine.Shader.Find(name);
    }

    EngineObject? Asset(JsonElement json, Type type, string label, Action<object?>? late)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return null;
        var subName = JsonText.String(json, "name");
        if (JsonText.String(json, "atlas") is { } tag)
            return FromAtlas(tag, subName, type, label, late);
        var path = JsonText.String(json, "asset");
        if (path is null)
            return null;
        EngineObject? asset;
        try
        {
            asset = context.Resolver.Resolve(path, type, subName);
        }
        catch (Exception e)
        {
            // A resolver that throws is treated like one that finds nothing, so one bad asset
            // doesn't stop the rest of the file.
            Log.Exception(e);
            asset = null;
        }
        if (asset is null)
            context.Problem($"{label}: asset '{path}'{(subName is null ? "" : $" ({subName})")} of type {type.Name} was not found; set to null");
        return asset;
    }

    EngineObject? FromAtlas(string tag, string? spriteName, Type type, string label, Action<object?>? late)
    {
        bool wantsAtlas = type.IsAssignableFrom(typeof(SpriteAtlas));
        if (!wantsAtlas && !type.IsAssignableFrom(typeof(Sprite)))
            return null;
        EngineObject? now = null;
        // Tells apart the two ways the callback can run. If it runs inside WhenAvailable, inCall
        // is still true and the result leaves through now. If it runs later, this method has
        // already returned null, so the result has to go through late.
        bool inCall = true;
        AssetState.Current.Atlases.WhenAvailable(tag, atlas =>
        {
            EngineObject? found = wantsAtlas ? atlas : spriteName is null ? null : atlas.GetSprite(spriteName);
            // Logs with Source and label instead of Problem, because Where may name another object
            // by the time the callback runs.
            if (found is null)
                Log.Error("{0}: {1}: atlas '{2}' has no sprite '{3}'.", context.Source, label, tag, spriteName);
            if (inCall)
                now = found;
            else if (late is not null)
                late(found);
            else
                Log.Error("{0}: {1}: atlas '{2}' arrived after the value was stored in a struct; it stays empty.", context.Source, label, tag);
        });
        inCall = false;
        return now;
    }

    /// <summary>
    /// Value types need a boxed zero value, since a list of them refuses null.
    /// </summary>
    static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
