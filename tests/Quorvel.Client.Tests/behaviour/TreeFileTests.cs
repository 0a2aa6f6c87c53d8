/*
 * Follows a tree file from its bytes to the data and nodes made from it. Tests write bytes under a
 * name through TreeFiles, then read them with GetTreeDataDeepCopy or build them with
 * CreateBehaviourTree, and check the data, the exception or the logged errors. The helpers at the
 * end make the broken input by spoiling valid bytes, editing one record or assembling a document
 * by hand. Loaded data sits in static dictionaries, so the registry is reset before and after each
 * test.
 */
using MongoDB.Bson;
using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.behaviour;

/// <summary>Tree files: the samples and their descriptions, and bad files, which fail as errors to the caller and never take the host down.</summary>
public sealed class TreeFileTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public TreeFileTests()
    {
        // npTreeDatas is static and keyed by file name, and the name "bad" serves several cases,
        // so a leftover entry could answer for a file written by the next one.
        TreeFiles.ResetRegistry();
        NPBehaviourTreeMgr.Init();
        _bed.Module("main", "").Boot();
    }

    public void Dispose()
    {
        TreeFiles.ResetRegistry();
        _bed.Dispose();
    }

    const string Pair = """
        { "type": "Sequence", "children": [ { "type": "Wait", "waitTime": 1 }, { "type": "WaitUntilStopped" } ] }
        """;

    [Theory]
    [InlineData("waiter")]
    [InlineData("cook")]
    [InlineData("guard")]
    [InlineData("town_waiter")]
    [InlineData("town_cook")]
    public void Each_sample_tree_file_is_its_description_built_and_prints_back_to_the_same_file(string name)
    {
        var content = TreeFiles.ContentFolder();
        var stored = File.ReadAllBytes(Path.Combine(content, "BundledRes", "btdatas", name + ".bytes"));
        // Bytes are compared below, so a change to the JSON description fails here until the
        // stored .bytes file is built from it again.
        var built = TreeDescription.ToBson(File.ReadAllText(Path.Combine(content, "trees", name + ".json")));
        TreeFiles.Sample(_bed, name);

        Assert.Equal(built, stored);
        Assert.Equal(stored, TreeDescription.ToBson(TreeDescription.ToJson(stored)));
        var data = NPBehaviourTreeMgr.GetTreeDataDeepCopy(name);
        Assert.IsType<RootNodeData>(data.mDataSupportorDic[data.RootId]);
        Assert.Equal(data.mDataSupportorDic.Keys.Order(), data.mDataSupportorDic.Keys); // children first
    }

    /// <summary>
    /// A row holds a case name, a maker of the bytes that runs inside the test, and a text to find
    /// in the error. Cutting seven bytes leaves BSON's length prefix larger than the data; the two
    /// added zeros lie beyond the length it declares.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadFiles => new()
    {
        { "truncated", () => Good()[..^7], "" },
        { "garbled", () => Garble(Good()), "" },
        { "unknown class", () => Edit(r => r["_t"] = "System.IO.FileInfo, System.IO.FileSystem"), "names no record class" },
        { "undeclared element", () => Edit(r => r["speed"] = 3), "speed" },
        { "runtime node in data", () => Edit(r => r["mWaitUntilStopped"] = new BsonDocument()), "must be null" },
        { "no _t", () => Edit(r => r.Remove("_t")), "without \"_t\"" },
        { "trailing bytes", () => [.. Good(), 0, 0], "after the tree document" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_and_raised_to_the_caller_and_a_script_sees_an_ordinary_error(string what, Func<byte[]> bytes, string message)
    {
        TreeFiles.Write(_bed, "bad", bytes());

        var e = Assert.ThrowsAny<Exception>(() => NPBehaviourTreeMgr.GetTreeDataDeepCopy("bad"));
        Assert.Contains(message, e.Message + e.InnerException?.Message);
        Assert.Contains(_bed.Errors, l => l.StartsWith("behaviour tree bad cannot be read", StringComparison.Ordinal));

        // pcall turns the host's exception into a false result, and t.tree being nil shows that no
        // half-built tree stayed on the component.
        var printed = _bed.Run("""
            local t = CS.GameObject('x'):AddComponent(CS.NPBehaviourTree)
            local ok, err = pcall(function() t:CreateBehaviourTree('bad') end)
            print(ok, t.tree == nil)
            """);
        Assert.Equal(["false\ttrue"], printed);
        _bed.Host.Step();
        _ = what; // names the case in the test list
    }

    [Fact]
    public void A_missing_file_is_cached_as_none_and_fails_every_time()
    {
        Assert.Throws<FileNotFoundException>(() => NPBehaviourTreeMgr.GetTreeDataDeepCopy("nowhere"));
        Assert.True(NPBehaviourTreeMgr.npTreeDatas.ContainsKey("nowhere"));
        Assert.Null(NPBehaviourTreeMgr.npTreeDatas["nowhere"]);
        // A valid file now exists under the name, yet the null entry left by the first failure
        // still decides; the entry has to be cleared before the file is seen.
        TreeFiles.Describe(_bed, "nowhere", Pair);
        Assert.Throws<FileNotFoundException>(() => NPBehaviourTreeMgr.GetTreeDataDeepCopy("nowhere"));
    }

    [Fact]
    public void Selectors_ignore_undeclared_elements_and_every_copy_is_independent()
    {
        var document = TreeFiles.Document("""{ "type": "Selector", "children": [ { "type": "WaitUntilStopped" } ] }""");
        // A stray element makes a WaitUntilStopped record fail in BadFiles; a Selector record has
        // to load in spite of it.
        Records(document).First(r => r["_t"] == "SelectorNodeData")["editorColour"] = "teal";
        TreeFiles.Write(_bed, "tolerant", document.ToBson());

        var first = NPBehaviourTreeMgr.GetTreeDataDeepCopy("tolerant");
        var second = NPBehaviourTreeMgr.GetTreeDataDeepCopy("tolerant");
        Assert.NotSame(first.mDataSupportorDic[1], second.mDataSupportorDic[1]);
    }

    [Fact]
    public void A_child_listed_after_its_parent_leaves_the_parent_without_it()
    {
        var document = TreeFiles.Document(Pair);
        var pairs = document["mDataSupportorDic"].AsBsonArray;
        // The sequence (key 3) moves before its second child (key 2).
        var sequence = pairs[2];
        // The order goes from 1, 2, 3, root to 1, 3, 2, root. Keys and links stay as they were, so
        // position alone costs the sequence its second child; Wait, record 1, still comes first
        // and is kept.
        pairs.RemoveAt(2);
        pairs.Insert(1, sequence);
        TreeFiles.Write(_bed, "late", document.ToBson());

        var tree = new Quorvel.Engine.GameObject("t").AddComponent<NPBehaviourTree>();
        tree.CreateBehaviourTree("late");

        var built = (BehaviourTrees.Sequence)tree.GetNode()!.Decoratee!;
        Assert.IsType<BehaviourTrees.Wait>(Assert.Single(built.Children));
        Assert.Contains(_bed.Errors, l => l.Contains("record 3 lists child 2, which is missing or listed after it"));
    }

    [Fact]
    public void A_tree_deeper_than_the_limit_is_refused_with_a_message_instead_of_exhausting_the_stack()
    {
        TreeFiles.Write(_bed, "deep", DeepFile(TreeBuilder.MaxDepth + 5));

        var tree = new Quorvel.Engine.GameObject("t").AddComponent<NPBehaviourTree>();
        // Unlike an unreadable file, a tree that is too deep does not throw here: the call returns
        // and the log carries the reason.
        tree.CreateBehaviourTree("deep");

        // Everything from the limit up is left out, the root record with it.
        Assert.Null(tree.GetNode());
        Assert.Contains(_bed.Errors, l => l.Contains($"deeper than {TreeBuilder.MaxDepth} levels"));
    }

    static byte[] Good() => TreeDescription.ToBson("""{ "name": "bad", "root": { "type": "WaitUntilStopped" } }""");

    /// <summary>
    /// Flips bits in a copy at index 20, 25, 30 and so on. BSON's four-byte length at the front and
    /// the last byte stay intact, so the damage lies inside a document of the right size.
    /// </summary>
    static byte[] Garble(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = 20; i < copy.Length - 1; i += 5)
            copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// The dictionary is stored as an array of [key, record] pairs, so element 1 is the record. It
    /// is the live object: changing it changes the document.
    /// </summary>
    static IEnumerable<BsonDocument> Records(BsonDocument document)
        => document["mDataSupportorDic"].AsBsonArray.Select(p => p.AsBsonArray[1].AsBsonDocument);

    // Edits the WaitUntilStopped record of a valid file.
    static byte[] Edit(Action<BsonDocument> change)
    {
        var document = TreeFiles.Document("""{ "type": "WaitUntilStopped" }""");
        change(Records(document).First(r => r.GetValue("id", 0) == 1));
        return document.ToBson();
    }

    // Written by hand: the description tool refuses such a tree itself.
    static byte[] DeepFile(int depth)
    {
        var pairs = new BsonArray { new BsonArray { 1, new BsonDocument { { "_t", "WaitUntilStoppedNodeData" }, { "id", 1 }, { "NodeType", 2 }, { "linkedID", new BsonArray() } } } };
        // Each inverter links the key below its own, which keeps children ahead of parents.
        // DeepFile(3) gives leaf 1, inverters 2 to 4 and root 5.
        for (int key = 2; key <= depth + 1; key++)
            pairs.Add(new BsonArray { key, new BsonDocument { { "_t", "InverterNodeData" }, { "id", key }, { "NodeType", 1 }, { "linkedID", new BsonArray { key - 1 } } } });
        int root = depth + 2;
        pairs.Add(new BsonArray { root, new BsonDocument { { "_t", "RootNodeData" }, { "id", root }, { "NodeType", 1 }, { "linkedID", new BsonArray { root - 1 } } } });
        return new BsonDocument { { "RootId", root }, { "name", "deep" }, { "mDataSupportorDic", pairs } }.ToBson();
    }
}
