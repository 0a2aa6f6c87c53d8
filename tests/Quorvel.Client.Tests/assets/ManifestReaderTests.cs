using System.Text;
using System.Text.Json;
using static Quorvel.Client.XManifest;

namespace Quorvel.Client.Tests.Assets;

/// <summary>
/// The catalogue's forward reader against the generated serialiser it stands in for: the same records from the
/// same text, and a <see cref="JsonException"/> for the same bad documents.
/// </summary>
public class ManifestReaderTests
{
    static XManifestInfo? BySerialiser(string text) => JsonSerializer.Deserialize(text, ManifestJsonContext.Default.XManifestInfo);

    static XManifestInfo? ByReader(string text) => ManifestReader.Read(Encoding.UTF8.GetBytes(text));

    // Every member of every record, written back by the one writer there is.
    static string Written(XManifestInfo? info) =>
        info is null ? "null" : Encoding.UTF8.GetString(ManifestJson.Serialize(info, false).WrittenSpan);

    public static TheoryData<string> Documents() => new()
    {
        Written(ManifestSamples.Rich()),
        // Every member with a value other than its default, in an unusual order, with members the records lack
        // (nested values included) and the kind, which is never read.
        """
        {"extra":{"a":[1,{"b":null}]},"bundleRules":[{"_rule":"DoNotPack","rule":3,"directory":"raw/","x":true}],
         "packs":[{"size":4294967295,"name":"p","type":4,"files":["a/b.prefab",null],"checksum":3000000000,"location":3,
                   "cacheType":2,"packageType":3,"compressionType":1,"dependencies":["q"],"more":[[]]}],
         "files":[{"name":"f","checksum":7,"size":9,"location":1,"cacheType":1,"packageType":1,"compressionType":0}],
         "scenes":[{"name":"Kitchen","bundle":"shared","location":2}],
         "spritePacks":[{"name":"s","realName":"atlas","packable":["ui/","ui/食物/rice.png"],"packageType":2}]}
        """,
        // Absent, null and empty arrays; a null string; escaped names; a repeated member (the last counts);
        // numbers outside an enumeration's names.
        """{"packs":null,"files":[],"scenes":[{"n\u0061me":"a","bundle":null}],"spritePacks":[{"name":"s","packable":null}]}""",
        """{"files":[{"name":"one","checksum":1},{"name":"two","location":99}],"files":[{"name":"last"}]}""",
        """{"packs":[{"name":"p","files":null,"dependencies":null,"cacheType":-1}]}""",
        "  {}  ",
        "null",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void It_reads_every_member_the_serialiser_reads(string text)
    {
        var expected = BySerialiser(text);
        var read = ByReader(text);

        Assert.Equal(Written(expected), Written(read));
        // The kind comes from the array that holds the record.
        Assert.All(read?.packs ?? [], p => Assert.Equal(EntryType.Pack, p.type));
        Assert.All(read?.scenes ?? [], s => Assert.Equal(EntryType.Scene, s.type));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{} {}")]
    [InlineData("[]")]
    [InlineData("7")]
    [InlineData("{\"files\":[],}")]
    [InlineData("/* note */ {}")]
    [InlineData("{\"packs\":{}}")]
    [InlineData("{\"packs\":[1]}")]
    [InlineData("{\"packs\":[[]]}")]
    [InlineData("{\"packs\":[{\"checksum\":-1}]}")]
    [InlineData("{\"packs\":[{\"checksum\":1.5}]}")]
    [InlineData("{\"packs\":[{\"checksum\":\"1\"}]}")]
    [InlineData("{\"packs\":[{\"checksum\":null}]}")]
    [InlineData("{\"files\":[{\"size\":4294967296}]}")]
    [InlineData("{\"files\":[{\"location\":\"Data\"}]}")]
    [InlineData("{\"files\":[{\"name\":5}]}")]
    [InlineData("{\"packs\":[{\"files\":\"a\"}]}")]
    [InlineData("{\"packs\":[{\"files\":[1]}]}")]
    [InlineData("{\"bundleRules\":[{\"rule\":2.5}]}")]
    [InlineData("{\"scenes\":[{\"bundle\":{}}]}")]
    public void A_bad_document_is_refused_with_the_serialisers_exception(string text)
    {
        Assert.IsType<JsonException>(Record.Exception(() => BySerialiser(text)));
        Assert.IsType<JsonException>(Record.Exception(() => ByReader(text)));
    }
}
