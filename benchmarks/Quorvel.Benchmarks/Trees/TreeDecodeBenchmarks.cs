using System.Text;
using BenchmarkDotNet.Attributes;
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Quorvel.Client;

namespace Quorvel.Benchmarks.Trees;

/// <summary>
/// Decoding a tree file of 500 nodes into its record classes, beside reading the same bytes into a plain
/// BSON document (the anchor: the BSON reader's own cost, without class maps). `dotnet run -c Release -- --filter '*TreeDecode*'`
/// </summary>
[MemoryDiagnoser]
public class TreeDecodeBenchmarks
{
    byte[] _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        NPBehaviourTreeMgr.Init();
        _file = TreeDescription.ToBson(FiveHundredNodes());
        if (TreeDataCodec.Decode(_file).mDataSupportorDic.Count != 500)
            throw new InvalidOperationException("not a 500-node tree");
    }

    // A root, a selector, and 166 branches of condition → sequence → action: 500 records.
    static string FiveHundredNodes()
    {
        var branches = new StringBuilder();
        for (int i = 0; i < 166; i++)
        {
            if (i > 0)
                branches.Append(',');
            branches.Append($$"""
                { "type": "BlackboardCondition", "mOpe": 2, "stop": 4,
                  "m_BalckBoardRelationData": { "DicKey": "k{{i}}", "m_CompareType": 2, "theIntValue": {{i}} },
                  "child": { "type": "Sequence", "children": [ { "type": "Action", "actionType": 3, "action": "Do", "actionArg": "a{{i}}" } ] } }
                """);
        }
        return $$"""{ "name": "big", "root": { "type": "Selector", "children": [ {{branches}} ] } }""";
    }

    [Benchmark(Baseline = true, Description = "anchor: the 500-node file as a plain BSON document")]
    public BsonDocument PlainDocument() => BsonSerializer.Deserialize<BsonDocument>(_file);

    [Benchmark(Description = "decode: the 500-node file into its record classes")]
    public DataSupportBase Records() => TreeDataCodec.Decode(_file);
}
