using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quorvel.Lua;

namespace Quorvel.Client.Internal;

/// <summary>
/// JSON as plain .NET data for <see cref="LuaJson"/>: objects as string-keyed maps, arrays as lists, numbers as
/// doubles; and the conversions between that and what a script table is made from.
/// </summary>
internal static class JsonPlainData
{
    // Scripts show this text to players and store it; keep every letter readable.
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The top object or array of the text, or null when the text is not JSON or its top value is neither.</summary>
    public static object? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? Read(document.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Hashtable(), (map, p) => { map[p.Name] = Read(p.Value); return map; }),
        JsonValueKind.Array => e.EnumerateArray().Select(Read).ToList(),
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>
    /// Parsed data as a table is built from it: object keys that read as decimal 32-bit integers become integer keys,
    /// integral numbers become 64-bit integers.
    /// </summary>
    public static object? ToScriptData(object? value)
    {
        switch (value)
        {
            case IDictionary map:
                var table = new Dictionary<object, object?>(map.Count);
                foreach (DictionaryEntry pair in map)
                    table[ScriptKey(pair.Key)] = ToScriptData(pair.Value);
                return table;
            case IList list:
                var sequence = new List<object?>(list.Count);
                foreach (var item in list)
                    sequence.Add(ToScriptData(item));
                return sequence;
            case double d when Math.Floor(d) == d && Math.Abs(d) < 9.2e18:
                return (long)d;
            default:
                return value;
        }
    }

    static object ScriptKey(object key)
    {
        if (key is not string text)
            throw new LuaException("can't parse type:" + key.GetType().Name);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : text;
    }

    /// <summary>Compact JSON text of plain data (lists, string-keyed maps, numbers, strings, booleans).</summary>
    public static string Write(object data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            WriteValue(writer, data);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case long i: writer.WriteNumberValue(i); break;
            case double d: writer.WriteNumberValue(d); break;
            case IDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new InvalidOperationException("not plain data: " + value.GetType().Name);
        }
    }

    /// <summary>
    /// Text with its escape sequences replaced: \uXXXX, \n, \t, \r, \b, \f, \a, \v, \0, \\, \/, \" and \'.
    /// A backslash before anything else, or a \u without four hexadecimal digits, stays as it is.
    /// </summary>
    public static string UnEscape(string text)
    {
        int slash = text.IndexOf('\\');
        if (slash < 0)
            return text;
        var result = new StringBuilder(text.Length);
        result.Append(text, 0, slash);
        for (int i = slash; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                result.Append(c);
                continue;
            }
            char next = text[i + 1];
            if (next == 'u' && i + 6 <= text.Length
                && ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                result.Append((char)unit);
                i += 5;
                continue;
            }
            char? plain = next switch
            {
                'n' => '\n', 't' => '\t', 'r' => '\r', 'b' => '\b', 'f' => '\f', 'a' => '\a', 'v' => '\v', '0' => '\0',
                '\\' => '\\', '/' => '/', '"' => '"', '\'' => '\'',
                _ => null,
            };
            if (plain is { } unescaped)
            {
                result.Append(unescaped);
                i++;
            }
            else
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }
}
