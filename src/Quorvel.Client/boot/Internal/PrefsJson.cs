using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Client.Internal;

/// <summary>The preferences document: indented JSON in UTF-8 without byte-order mark.</summary>
internal static class PrefsJson
{
    // Script keys may hold any letters; they stay readable. One line ending on every system keeps the bytes stable.
    private static readonly JsonWriterOptions Writer = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        NewLine = "\n",
    };

    public static byte[] Serialize(PrefsHelper.PrefsData data)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, Writer))
        {
            JsonSerializer.Serialize(writer, data, PrefsJsonContext.Default.PrefsData);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The document of a text, or false with the reason when it is not a preferences object.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out PrefsHelper.PrefsData? data, out string problem)
    {
        try
        {
            data = JsonSerializer.Deserialize(text, PrefsJsonContext.Default.PrefsData);
        }
        catch (JsonException e)
        {
            data = null;
            problem = e.Message;
            return false;
        }
        if (data is null)
        {
            problem = "the document is null";
            return false;
        }
        // An explicit null member reads like an absent one.
        data.IntPrefs ??= new Dictionary<string, int>(StringComparer.Ordinal);
        data.StrPrefs ??= new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        return true;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PrefsHelper.PrefsData))]
internal partial class PrefsJsonContext : JsonSerializerContext
{
}
