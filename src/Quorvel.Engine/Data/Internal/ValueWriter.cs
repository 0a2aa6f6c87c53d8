/*
 * Writes .NET values as JSON by their declared type, choosing the form with the same ValueKinds
 * table the reader uses, so a change to a form here needs its match there. WriteFields goes
 * through an object's saved fields and hands each to Write; containers and records come back to
 * these two for their contents. Object references depend on the context's Ids, which
 * ObjectTreeWriter fills beforehand. A value that can't be stored is reported and written as null,
 * because its property name is already out and needs a value.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>Writes field values in the form <see cref="ValueReader"/> reads, by the field's declared type.</summary>
internal sealed class ValueWriter(WriteContext context)
{
    /// <summary>Writes the saved fields of <paramref name="target"/> as one JSON object.</summary>
    public void WriteFields(Utf8JsonWriter w, object target, Type type, string owner)
    {
        w.WriteStartObject();
        foreach (var field in SerializedFields.Of(type))
        {
            w.WritePropertyName(field.Name);
            Write(w, field.GetValue(target), field.FieldType, $"{owner}: field '{field.Name}'");
        }
        w.WriteEndObject();
    }

    public void Write(Utf8JsonWriter w, object? value, Type type, string label)
    {
        var kind = ValueKinds.Of(type);
        // A destroyed engine object can still be a non-null reference, so it is tested here and
        // stored like an empty field, before a writer below asks for its name or path.
        if (value is null || (value is EngineObject dead && !EngineObject.IsAlive(dead)))
        {
            // Null of a supported type is normal and goes unreported; an unsupported type is
            // reported even while the field is empty.
            if (kind == ValueKind.Unsupported)
                context.Problem($"{label}: values of type {type.Name} can't be stored in data; written as null");
            w.WriteNullValue();
            return;
        }
        switch (kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            case ValueKind.Integer: WriteInteger(w, value); break;
            case ValueKind.Float: WriteFloat(w, value); break;
            case ValueKind.Char: w.WriteStringValue(value.ToString()); break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Enum: WriteEnum(w, value, type); break;
            case ValueKind.Vector2: JsonText.Write(w, (System.Numerics.Vector2)value); break;
            case ValueKind.Vector3: JsonText.Write(w, (System.Numerics.Vector3)value); break;
            case ValueKind.Vector4: JsonText.Write(w, (System.Numerics.Vector4)value); break;
            case ValueKind.Quaternion: JsonText.Write(w, (System.Numerics.Quaternion)value); break;
            case ValueKind.Color: JsonText.Write(w, (Color)value); break;
            case ValueKind.Rect: JsonText.Write(w, (Rect)value); break;
            case ValueKind.Matrix: JsonText.Write(w, (System.Numerics.Matrix4x4)value); break;
            case ValueKind.LayerMask: w.WriteNumberValue(((LayerMask)value).value); break;
            case ValueKind.Curve: WriteCurve(w, (AnimationCurve)value); break;
            case ValueKind.Bytes: w.WriteBase64StringValue((byte[])value); break;
            case ValueKind.Array:
            case ValueKind.List: WriteSequence(w, (IList)value, ValueKinds.ElementOf(type), label); break;
            case ValueKind.Dictionary: WriteDictionary(w, (IDictionary)value, ValueKinds.ElementOf(type), label); break;
            // Goes by the declared type, not the value's own: a derived instance is stored with
            // the declared type's fields, and that is also the type the reader creates.
            case ValueKind.Record: WriteFields(w, value, type, label); break;
            case ValueKind.SceneObject: WriteSceneObject(w, (EngineObject)value, label); break;
            case ValueKind.Shader: WriteShader(w, (Shader)value); break;
            // A field of a general type such as EngineObject can hold an object or component. It
            // needs the ref form, so it has to be caught before the plain asset case.
            case ValueKind.Asset when value is GameObject or Component: WriteSceneObject(w, (EngineObject)value, label); break;
            case ValueKind.Asset: WriteAsset(w, (EngineObject)value, label); break;
            default:
                context.Problem($"{label}: values of type {type.Name} can't be stored in data; written as null");
                w.WriteNullValue();
                break;
        }
    }

    static void WriteInteger(Utf8JsonWriter w, object value)
    {
        // A ulong above long.MaxValue would overflow in ToInt64; the other integer types fit in a
        // long.
        if (value is ulong u)
            w.WriteNumberValue(u);
        else
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    static void WriteFloat(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case float f: JsonText.WriteFloat(w, f); break;
            case double d: JsonText.WriteFloat(w, d); break;
            // Decimal is the one type left of this kind; going through double would lose digits.
            default: w.WriteNumberValue((decimal)value); break;
        }
    }

    static void WriteEnum(Utf8JsonWriter w, object value, Type type)
    {
        // Names survive renumbering; a value with no name (or no combination of flag names) stays a number.
        var text = value.ToString()!;
        // A C# name can't start with a digit or a minus, so such text means ToString found no
        // name. With flags A = 1 and B = 2, 3 is stored as "A, B" and 8 as the number 8.
        if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-'))
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        else
            w.WriteStringValue(text);
    }

    static void WriteCurve(Utf8JsonWriter w, AnimationCurve curve)
    {
        w.WriteStartObject();
        w.WriteStartArray("keys");
        foreach (var k in curve.keys)
        {
            w.WriteStartObject();
            w.WritePropertyName("time"); JsonText.WriteFloat(w, k.time);
            w.WritePropertyName("value"); JsonText.WriteFloat(w, k.value);
            w.WritePropertyName("inTangent"); JsonText.WriteFloat(w, k.inTangent);
            w.WritePropertyName("outTangent"); JsonText.WriteFloat(w, k.outTangent);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    void WriteSequence(Utf8JsonWriter w, IList items, Type elementType, string label)
    {
        w.WriteStartArray();
        // Null and destroyed elements are written too, so the others keep their index.
        for (int i = 0; i < items.Count; i++)
            Write(w, items[i], elementType, $"{label}[{i}]");
        w.WriteEndArray();
    }

    void WriteDictionary(Utf8JsonWriter w, IDictionary dict, Type valueType, string label)
    {
        w.WriteStartObject();
        // Sorted so that the order in which keys were added doesn't change the output. Ordinal
        // order puts "B" before "a".
        foreach (var key in dict.Keys.Cast<string>().Order(StringComparer.Ordinal))
        {
            w.WritePropertyName(key);
            Write(w, dict[key], valueType, $"{label}[\"{key}\"]");
        }
        w.WriteEndObject();
    }

    void WriteSceneObject(Utf8JsonWriter w, EngineObject target, string label)
    {
        // Checked first, so a link inside the written trees stays local even if the target could
        // also be named as an asset.
        if (context.Ids.TryGetValue(target, out var id))
        {
            // Raw text keeps the link on one line whatever the writer's indentation is.
            w.WriteRawValue("{\"ref\": " + id.ToString(CultureInfo.InvariantCulture) + "}");
            return;
        }
        // Outside the written tree only a template's root (or a component on it) can be referred to, as an asset.
        var go = target as GameObject ?? ((Component)target).gameObject;
        // Takes both a template and a known path for it. For a component, too, just the path is
        // stored; the reader picks the component on the template's root by the field's type.
        if (Template.Of(go) is { } template && AssetPaths.PathOf(template) is { } path)
        {
            w.WriteStartObject();
            w.WriteString("asset", path);
            w.WriteEndObject();
            return;
        }
        context.Problem($"{label}: {target.name} is outside this file and not a template; written as null");
        w.WriteNullValue();
    }

    static void WriteShader(Utf8JsonWriter w, Shader shader)
    {
        w.WriteStartObject();
        w.WriteString("shader", shader.name);
        w.WriteEndObject();
    }

    void WriteAsset(Utf8JsonWriter w, EngineObject asset, string label)
    {
        var path = AssetPaths.PathOf(asset);
        if (path is null)
        {
            context.Problem($"{label}: asset {asset.name} ({asset.GetType().Name}) has no known path; written as null");
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("asset", path);
        // The reader hands this name to the resolver along with the path; without one, the path
        // alone has to identify the asset.
        if (AssetPaths.SubNameOf(asset) is { } subName)
            w.WriteString("name", subName);
        w.WriteEndObject();
    }
}
