using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Small readers and writers shared by every data file: numbers (non-finite ones as the strings "NaN",
/// "Infinity" and "-Infinity", which JSON can't hold as numbers), and vectors, quaternions, colours,
/// rectangles and matrices as arrays of numbers.
/// </summary>
internal static class JsonText
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Data files are read by people and tools, never embedded in web pages: keep non-ASCII text as it is.
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The parsed document, or null after <paramref name="problem"/> was told why the text is not JSON.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> utf8, Action<string> problem)
    {
        try
        {
            return JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException e)
        {
            problem("not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>A document written by <paramref name="write"/>, as UTF-8 bytes.</summary>
    public static byte[] Document(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            write(w);
        return buffer.ToArray();
    }

    /// <summary>A whole number, or null for anything else (JSON's own getters throw on other kinds).</summary>
    public static long? Long(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : null;

    public static bool TryFloat(JsonElement e, out double value)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetDouble(out value);
        value = 0;
        if (e.ValueKind != JsonValueKind.String)
            return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    public static void WriteFloat(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value))
            w.WriteNumberValue(value);
        else
            w.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    public static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
            w.WriteNumberValue(value);
        else
            WriteFloat(w, (double)value);
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers (or between min and count).</summary>
    public static float[]? Floats(JsonElement e, int count, int min = -1)
    {
        if (e.ValueKind != JsonValueKind.Array)
            return null;
        int n = e.GetArrayLength();
        if (n > count || n < (min < 0 ? count : min))
            return null;
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryFloat(item, out var v))
                return null;
            result[i++] = (float)v;
        }
        return result;
    }

    /// <summary>A short array of numbers on one line ("[1, 2, 3]"), which keeps vectors readable in indented files.</summary>
    public static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        var text = new System.Text.StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
                text.Append(", ");
            var v = values[i];
            text.Append(float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture)
                : float.IsNaN(v) ? "\"NaN\"" : v > 0 ? "\"Infinity\"" : "\"-Infinity\"");
        }
        w.WriteRawValue(text.Append(']').ToString());
    }

    public static Vector2? Vector2(JsonElement e) => Floats(e, 2) is { } f ? new Vector2(f[0], f[1]) : null;
    public static Vector3? Vector3(JsonElement e) => Floats(e, 3) is { } f ? new Vector3(f[0], f[1], f[2]) : null;
    public static Vector4? Vector4(JsonElement e) => Floats(e, 4) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null;
    public static Quaternion? Quaternion(JsonElement e) => Floats(e, 4) is { } f ? new Quaternion(f[0], f[1], f[2], f[3]) : null;
    public static Rect? Rect(JsonElement e) => Floats(e, 4) is { } f ? new Rect(f[0], f[1], f[2], f[3]) : null;

    /// <summary>[r, g, b] or [r, g, b, a] with channels 0..1, or an HTML colour string ("#RRGGBB", "#RRGGBBAA").</summary>
    public static Color? Color(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Engine.Color.TryParseHtml(e.GetString()!, out var c) ? c : null;
        return Floats(e, 4, 3) is { } f ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : null;
    }

    /// <summary>Sixteen numbers, row by row (M11, M12, … M44).</summary>
    public static Matrix4x4? Matrix(JsonElement e)
        => Floats(e, 16) is { } f
            ? new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15])
            : null;

    public static void Write(Utf8JsonWriter w, Vector2 v) => WriteFloats(w, v.X, v.Y);
    public static void Write(Utf8JsonWriter w, Vector3 v) => WriteFloats(w, v.X, v.Y, v.Z);
    public static void Write(Utf8JsonWriter w, Vector4 v) => WriteFloats(w, v.X, v.Y, v.Z, v.W);
    public static void Write(Utf8JsonWriter w, Quaternion q) => WriteFloats(w, q.X, q.Y, q.Z, q.W);
    public static void Write(Utf8JsonWriter w, Color c) => WriteFloats(w, c.r, c.g, c.b, c.a);
    public static void Write(Utf8JsonWriter w, Rect r) => WriteFloats(w, r.x, r.y, r.width, r.height);

    public static void Write(Utf8JsonWriter w, Matrix4x4 m)
        => WriteFloats(w, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public static string? String(JsonElement obj, string property)
        => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    public static float Float(JsonElement obj, string property, float fallback)
        => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(property, out var p) && TryFloat(p, out var v) ? (float)v : fallback;

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
