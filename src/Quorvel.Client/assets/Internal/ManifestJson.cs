using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Client;

/// <summary>Reads the catalogue document with <see cref="ManifestReader"/> and writes it with a generated
/// (reflection-free) serialiser, whose metadata a boot that only reads never sets up.</summary>
internal static class ManifestJson
{
    // Names are paths and may hold any letters; they stay readable in the file instead of turning into \u escapes.
    private static readonly JsonWriterOptions CompactWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions IndentedWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    public static XManifest.XManifestInfo? Deserialize(string text) => ManifestReader.Read(Encoding.UTF8.GetBytes(text));

    /// <summary>Reads the document straight from its UTF-8 bytes, sparing a round trip through UTF-16.</summary>
    public static XManifest.XManifestInfo? Deserialize(ReadOnlySpan<byte> utf8) => ManifestReader.Read(utf8);

    /// <summary>The document as UTF-8 without byte-order mark.</summary>
    public static ArrayBufferWriter<byte> Serialize(XManifest.XManifestInfo info, bool pretty)
    {
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        using (var writer = new Utf8JsonWriter(buffer, pretty ? IndentedWriter : CompactWriter))
        {
            JsonSerializer.Serialize(writer, info, ManifestJsonContext.Default.XManifestInfo);
        }
        return buffer;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(XManifest.XManifestInfo))]
internal partial class ManifestJsonContext : JsonSerializerContext
{
}
