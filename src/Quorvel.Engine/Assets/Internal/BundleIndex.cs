/*
 * Converts a bundle's table of contents to and from JSON. ToJson writes the version and both
 * lists, and Parse reads the same property names back, so the two must change together. Parse is
 * all or nothing: one malformed item rejects the whole index, with the reason in its out
 * parameter. BundleStore and BundleSceneSource then search the resulting lists.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The "index.json" entry of a bundle: every asset by address with the importer that reads it, and every
/// scene by path, each with the zip entry holding its bytes.
/// </summary>
internal sealed class BundleIndex
{
    public const string EntryName = "index.json";
    public const int FormatVersion = 1;

    public readonly record struct Asset(string Address, string Importer, string Entry);
    public readonly record struct SceneFile(string Path, string Entry);

    public List<Asset> Assets { get; } = new();
    public List<SceneFile> Scenes { get; } = new();

    /// <summary>
    /// The prefixes keep assets and scenes apart in the zip: address "ui/icon.png" is stored as
    /// "assets/ui/icon.png".
    /// </summary>
    public static string AssetEntry(string address) => "assets/" + address;
    public static string SceneEntry(string path) => "scenes/" + path;

    public byte[] ToJson() => JsonText.Document(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartArray("assets");
        foreach (var a in Assets)
        {
            w.WriteStartObject();
            w.WriteString("address", a.Address);
            w.WriteString("importer", a.Importer);
            w.WriteString("entry", a.Entry);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("scenes");
        foreach (var s in Scenes)
        {
            w.WriteStartObject();
            w.WriteString("path", s.Path);
            w.WriteString("entry", s.Entry);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>The index, or null with the reason when the text is not a well-formed index.</summary>
    public static BundleIndex? Parse(byte[] json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, JsonText.Options);
            var top = doc.RootElement;
            // Only a version above FormatVersion is refused, so 1 passes and 2 does not. Raise the
            // constant when older readers could misread the layout.
            if (!top.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version > FormatVersion)
                return Fail("the index has no version this player reads", out error);
            var index = new BundleIndex();
            foreach (var a in Items(top, "assets"))
            {
                // The address is normalised because lookups compare it ordinally; the entry name
                // stays as written, since it is the key into the zip's entries.
                var address = AssetPath.Normalize(JsonText.String(a, "address"));
                var importer = JsonText.String(a, "importer");
                var entry = JsonText.String(a, "entry");
                if (address is null || importer is null || entry is null)
                    return Fail("an asset entry of the index is malformed", out error);
                // Duplicate addresses are not rejected here; BundleStore's address lookup keeps
                // the last one.
                index.Assets.Add(new Asset(address, importer, entry));
            }
            foreach (var s in Items(top, "scenes"))
            {
                var path = AssetPath.Normalize(JsonText.String(s, "path"));
                var entry = JsonText.String(s, "entry");
                if (path is null || entry is null)
                    return Fail("a scene entry of the index is malformed", out error);
                index.Scenes.Add(new SceneFile(path, entry));
            }
            return index;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A root that is not an object, or a version that is not a number, throws
            // InvalidOperationException and ends up here too.
            return Fail("the index is not valid JSON: " + e.Message, out error);
        }
    }

    /// <summary>
    /// A missing or non-array list counts as empty, so a bundle without scenes still parses.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement top, string name)
        => top.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToArray() : [];

    static BundleIndex? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
