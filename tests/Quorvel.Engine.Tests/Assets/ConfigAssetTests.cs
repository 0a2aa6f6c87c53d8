/*
 * Checks how ConfigAsset files are loaded, written, cloned and rejected. The constructor writes a
 * text file, a prefab and a configuration that refers to both into the temporary resources folder,
 * so the first two tests start from cfg/fast.asset while the others add their own file. Three
 * small subclasses serve as the types that a file names in its "type" entry. Tests that expect
 * errors open a LogCapture before the load, because the messages appear while the file is read.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class TuningConfig : ConfigAsset
{
    public float speed = 1f;
    public Mood mood;
    public TextAsset? notes;
    public GameObject? prefab;
    public List<Slot> slots = new();
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>
    /// Private, yet filled from the file under its exact name because of the attribute; the
    /// property below only exposes it to the assertions.
    /// </summary>
    [Serialized] byte[] _buffer = [];

    public byte[] bytes => _buffer;
}

public class OtherConfig : ConfigAsset
{
    public int value;
}

public class LoopConfig : ConfigAsset
{
    /// <summary>
    /// Typed as its own class so that a file can name itself as the value.
    /// </summary>
    public LoopConfig? next;
    public int value;
}

public class ConfigAssetTests : AssetTestBase
{
    public ConfigAssetTests()
    {
        Resource("notes/readme.txt", "read me");
        Resource("items/coin.prefab", """{ "objects": [ { "name": "coin" } ] }""");
        Resource("cfg/fast.asset", """
            { "type": "TuningConfig", "fields": {
                "speed": 4.5, "mood": "Busy", "notes": { "asset": "notes/readme.txt" }, "prefab": { "asset": "items/coin.prefab" },
                "slots": [ { "label": "one" } ], "_buffer": "AQID", "colour": "red" } }
            """);
    }

    [Fact]
    public void A_configuration_asset_loads_by_type_with_values_and_asset_references_and_logs_unknown_fields()
    {
        using var log = new LogCapture();

        var config = Resources.Load<TuningConfig>("cfg/fast")!;

        Assert.Equal(("fast", 4.5f, Mood.Busy, "one"), (config.name, config.speed, config.mood, config.slots.Single().label));
        Assert.Same(Resources.Load<TextAsset>("notes/readme"), config.notes);
        Assert.Same(Resources.Load<GameObject>("items/coin"), config.prefab);
        // The file holds the array as base64 text: "AQID" stands for the three bytes 1, 2, 3.
        Assert.Equal([1, 2, 3], config.bytes);
        Assert.Equal(0.5f, config.curve.Evaluate(0.5f), 4); // untouched fields keep their defaults
        // The unknown "colour" entry costs one error line and nothing else; the known fields
        // around it were still applied.
        var line = Assert.Single(log.Lines, l => l.Type == LogType.Error);
        Assert.Equal("Resources/cfg/fast.asset: TuningConfig: unknown field 'colour'; skipped", line.Message);
        // The file exists but holds a TuningConfig, so asking for an unrelated type gives null,
        // while asking for the base class gives the same cached object.
        Assert.Null(Resources.Load<OtherConfig>("cfg/fast"));
        Assert.Same(config, Resources.Load<ConfigAsset>("cfg/fast"));
    }

    [Fact]
    public void A_configuration_asset_writes_and_reads_back_and_clones_into_an_independent_copy()
    {
        var config = Resources.Load<TuningConfig>("cfg/fast")!;

        var copy = (TuningConfig)ConfigAsset.FromJson(config.ToJson(), "copy.asset")!;
        var clone = EngineObject.Instantiate(config);
        // Slot is a reference type, so a clone that shared the list or its elements would also
        // change the label checked on the original below.
        clone.slots[0].label = "changed";

        Assert.Equal((config.speed, config.mood), (copy.speed, copy.mood));
        Assert.Same(config.notes, copy.notes);
        Assert.Same(config.prefab, copy.prefab);
        Assert.Equal(config.bytes, copy.bytes);
        Assert.NotSame(config, clone);
        Assert.Same(config.notes, clone.notes);
        Assert.Equal("one", config.slots[0].label);
    }

    [Fact]
    public void A_configuration_asset_referring_to_itself_loads_with_that_reference_empty()
    {
        Resource("cfg/loop.asset", """{ "type": "LoopConfig", "fields": { "next": { "asset": "cfg/loop.asset" }, "value": 3 } }""");
        using var log = new LogCapture();

        var loop = Resources.Load<LoopConfig>("cfg/loop")!;

        Assert.Equal(3, loop.value);
        Assert.Null(loop.next);
        Assert.True(log.Has("Resources/cfg/loop.asset: refers to itself", LogType.Error));
    }

    /// <summary>
    /// The third case is cut off after a comma, so it fails in parsing, before any type name can be
    /// looked up.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchConfig", "fields": {} }""", "unknown configuration type 'NoSuchConfig'")]
    [InlineData("""{ "fields": {} }""", "no configuration type is named")]
    [InlineData("""{ "type": "TuningConfig", """, "not valid JSON")]
    public void A_configuration_file_without_a_known_type_loads_nothing_and_says_why(string json, string reason)
    {
        Resource("cfg/bad.asset", json);
        using var log = new LogCapture();

        Assert.Null(Resources.Load<ConfigAsset>("cfg/bad"));
        Assert.True(log.Has("Resources/cfg/bad.asset: " + reason, LogType.Error));
    }
}
