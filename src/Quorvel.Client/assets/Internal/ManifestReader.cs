/*
 * Walks the catalogue's JSON once, from front to back, and builds the manifest object as it goes.
 * Read starts the walk, ReadDocument picks the top-level lists, and ReadList calls one record
 * reader per array element. They share a single Utf8JsonReader passed by reference, so its
 * position is the only state, and each method relies on where the one before left it. A member's
 * value reader starts on the member name and stops on the last token of the value; a record reader
 * starts on the opening brace and stops on the closing one.
 */
using System.Text.Json;

namespace Quorvel.Client;

/// <summary>
/// Reads the catalogue document with a plain forward reader, field by field. The boot reads the catalogue before
/// the first frame, and a serialiser's metadata for these records costs far more to set up than the reading.
/// Rules are the serialiser's defaults: member names match exactly, unknown members are skipped, numbers stay
/// numbers (enumerations too), a string member may be null; anything else raises <see cref="JsonException"/>.
/// </summary>
internal static class ManifestReader
{
    /// <summary>
    /// Func cannot carry a ref parameter, hence an own delegate. The reader is a struct, so passing
    /// it by value would advance a copy and leave the caller's position behind.
    /// </summary>
    private delegate T RecordReader<T>(ref Utf8JsonReader reader);

    /// <summary>The document in <paramref name="utf8"/>; null when it is the JSON literal null.</summary>
    public static XManifest.XManifestInfo? Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            // A new reader stands before the first token, so one step is needed before TokenType
            // means anything.
            Advance(ref reader);
            var info = reader.TokenType == JsonTokenType.Null ? null : ReadDocument(ref reader);
            // The reader itself refuses anything but white space after the document.
            if (reader.Read())
                throw new JsonException("The manifest has more after its document.");
            return info;
        }
        catch (JsonException e) when (e.GetType() != typeof(JsonException))
        {
            // The reader's own syntax errors come as a subclass; callers see plain JsonException, as from a serialiser.
            throw new JsonException(e.Message, e.Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    /// <summary>
    /// A list missing from the document keeps what the XManifestInfo constructor gave it, a JSON
    /// null sets it to null, and a repeated member replaces the earlier list.
    /// </summary>
    private static XManifest.XManifestInfo ReadDocument(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject, "the document");
        var info = new XManifest.XManifestInfo();
        // Each branch must consume the member's whole value. If one left the reader on the name,
        // the next step would land on the value, which is not a property name, and the loop would
        // end as though the object were finished.
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("packs"u8))
                info.packs = ReadList(ref reader, ReadPack, "packs");
            else if (reader.ValueTextEquals("files"u8))
                info.files = ReadList(ref reader, ReadFile, "files");
            else if (reader.ValueTextEquals("scenes"u8))
                info.scenes = ReadList(ref reader, ReadScene, "scenes");
            else if (reader.ValueTextEquals("spritePacks"u8))
                info.spritePacks = ReadList(ref reader, ReadSpritePack, "spritePacks");
            else if (reader.ValueTextEquals("bundleRules"u8))
                info.bundleRules = ReadList(ref reader, ReadRule, "bundleRules");
            else
                SkipValue(ref reader);
        }
        return info;
    }

    private static XManifest.Pack ReadPack(ref Utf8JsonReader reader)
    {
        var pack = new XManifest.Pack();
        while (NextMember(ref reader))
        {
            // True means the shared member's value has been read and the reader no longer stands
            // on a name, so the name comparisons below must not run.
            if (ReadEntryMember(ref reader, pack))
                continue;
            if (reader.ValueTextEquals("files"u8))
                pack.files = ReadStrings(ref reader, "a pack's files")!;
            else if (reader.ValueTextEquals("dependencies"u8))
                pack.dependencies = ReadStrings(ref reader, "a pack's dependencies")!;
            else
                SkipValue(ref reader);
        }
        return pack;
    }

    private static XManifest.File ReadFile(ref Utf8JsonReader reader)
    {
        var file = new XManifest.File();
        while (NextMember(ref reader))
        {
            // On false the reader still stands on the member name, which is where SkipValue has to
            // start.
            if (!ReadEntryMember(ref reader, file))
                SkipValue(ref reader);
        }
        return file;
    }

    private static XManifest.Scene ReadScene(ref Utf8JsonReader reader)
    {
        var scene = new XManifest.Scene();
        while (NextMember(ref reader))
        {
            if (ReadEntryMember(ref reader, scene))
                continue;
            if (reader.ValueTextEquals("bundle"u8))
                scene.bundle = ReadString(ref reader, "a scene's bundle")!;
            else
                SkipValue(ref reader);
        }
        return scene;
    }

    private static XManifest.SpritePack ReadSpritePack(ref Utf8JsonReader reader)
    {
        var spritePack = new XManifest.SpritePack();
        while (NextMember(ref reader))
        {
            if (ReadEntryMember(ref reader, spritePack))
                continue;
            if (reader.ValueTextEquals("realName"u8))
                spritePack.realName = ReadString(ref reader, "a sprite pack's realName")!;
            else if (reader.ValueTextEquals("packable"u8))
                spritePack.packable = ReadStrings(ref reader, "a sprite pack's packable")!;
            else
                SkipValue(ref reader);
        }
        return spritePack;
    }

    /// <summary>
    /// Rules do not go through ReadEntryMember, so a "name" or "size" here is skipped like any
    /// unknown member. "rule" must be a number and "_rule" a string or null; they fill separate
    /// fields.
    /// </summary>
    private static BundlePackRule ReadRule(ref Utf8JsonReader reader)
    {
        var rule = new BundlePackRule();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("directory"u8))
                rule.directory = ReadString(ref reader, "a bundle rule's directory")!;
            else if (reader.ValueTextEquals("rule"u8))
                rule.rule = (BundlePackRuleDefine)ReadInt(ref reader, "a bundle rule's rule");
            else if (reader.ValueTextEquals("_rule"u8))
                rule._rule = ReadString(ref reader, "a bundle rule's _rule")!;
            else
                SkipValue(ref reader);
        }
        return rule;
    }

    // The members every record has; false when the current member is not one of them. The kind ("type") is not
    // stored: it follows from the array.
    private static bool ReadEntryMember(ref Utf8JsonReader reader, XManifest.Entry entry)
    {
        // Comparing with UTF-8 literals avoids creating a string for each member name. The
        // enumeration casts below do not check the number, so a value without a named constant is
        // stored as it is. A new shared member belongs in this chain, and its branch must read the
        // value before true is returned.
        if (reader.ValueTextEquals("name"u8))
            entry.name = ReadString(ref reader, "a record's name")!;
        else if (reader.ValueTextEquals("checksum"u8))
            entry.checksum = ReadUInt(ref reader, "a record's checksum");
        else if (reader.ValueTextEquals("size"u8))
            entry.size = ReadUInt(ref reader, "a record's size");
        else if (reader.ValueTextEquals("location"u8))
            entry.location = (XManifest.Location)ReadInt(ref reader, "a record's location");
        else if (reader.ValueTextEquals("cacheType"u8))
            entry.cacheType = (XManifest.CacheType)ReadInt(ref reader, "a record's cacheType");
        else if (reader.ValueTextEquals("packageType"u8))
            entry.packageType = (XManifest.PackageType)ReadInt(ref reader, "a record's packageType");
        else if (reader.ValueTextEquals("compressionType"u8))
            entry.compressionType = (XManifest.CompressionType)ReadInt(ref reader, "a record's compressionType");
        else
            return false;
        return true;
    }

    // A null element stays null, for the document's own check to refuse with the record kind in its message.
    private static List<T>? ReadList<T>(ref Utf8JsonReader reader, RecordReader<T> read, string what) where T : class
    {
        // Steps from the member name to its value, which may be null or an array.
        Advance(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartArray, what);
        var list = new List<T>();
        // The loop ends on the closing bracket of this array, as each record reader consumes its
        // own nested arrays. The caller's next NextMember then steps past that bracket.
        while (Advance(ref reader) != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                list.Add(null!);
                continue;
            }
            // Record readers do not check their opening token: their first NextMember steps
            // straight past it. An element such as 5 must therefore be refused here.
            Expect(ref reader, JsonTokenType.StartObject, what);
            list.Add(read(ref reader));
        }
        return list;
    }

    /// <summary>
    /// A JSON null gives null and [] gives an empty array. Null elements are kept, so ["a", null]
    /// yields two entries, the second of them null.
    /// </summary>
    private static string[]? ReadStrings(ref Utf8JsonReader reader, string what)
    {
        Advance(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartArray, what);
        var strings = new List<string>();
        while (Advance(ref reader) != JsonTokenType.EndArray)
            strings.Add(StringAt(ref reader, what)!);
        return [.. strings];
    }

    private static string? ReadString(ref Utf8JsonReader reader, string what)
    {
        Advance(ref reader);
        return StringAt(ref reader, what);
    }

    /// <summary>
    /// Looks at the current token without moving, so it serves both ReadString and the loop in
    /// ReadStrings, which have already advanced.
    /// </summary>
    private static string? StringAt(ref Utf8JsonReader reader, string what) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        _ => throw new JsonException($"The manifest's {what} is not a string."),
    };

    private static uint ReadUInt(ref Utf8JsonReader reader, string what)
    {
        Advance(ref reader);
        // The token type is tested first because TryGetUInt32 throws InvalidOperationException on
        // anything but a number. For a number that does not fit, such as -1, 1.5 or 4294967296, it
        // returns false, and all these cases end in the same JsonException.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out var value))
            return value;
        throw new JsonException($"The manifest's {what} is not a whole number from 0 to {uint.MaxValue}.");
    }

    private static int ReadInt(ref Utf8JsonReader reader, string what)
    {
        Advance(ref reader);
        // Works as in ReadUInt but with the signed 32-bit range, so negative numbers pass and
        // 2147483648 is refused.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
            return value;
        throw new JsonException($"The manifest's {what} is not a whole number.");
    }

    // On the name of the next member, or false at the end of the object.
    private static bool NextMember(ref Utf8JsonReader reader) => Advance(ref reader) == JsonTokenType.PropertyName;

    /// <summary>
    /// After the step onto the value, Skip runs to the matching end of an object or array and stays
    /// put on a simple value. Either way the reader rests on the value's last token, as after a
    /// value that was read.
    /// </summary>
    private static void SkipValue(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        reader.Skip();
    }

    /// <summary>
    /// Turns the end of input into an exception, so callers need not test for it, and returns the
    /// new token type so that loops can advance and compare in one expression.
    /// </summary>
    private static JsonTokenType Advance(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("The manifest ends in the middle of its document.");
        return reader.TokenType;
    }

    /// <summary>
    /// Checks the current token without consuming it. The message knows two kinds only, array and
    /// object, matching the StartArray and StartObject that callers pass; another token type would
    /// be reported as an object.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (reader.TokenType != token)
            throw new JsonException($"The manifest's {what} is not a JSON {(token == JsonTokenType.StartArray ? "array" : "object")}.");
    }
}
