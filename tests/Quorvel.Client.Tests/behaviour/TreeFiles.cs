using MongoDB.Bson;
using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.behaviour;

/// <summary>Tree files for tests: written as built-in resources of a script test bed, from descriptions or raw bytes.</summary>
internal static class TreeFiles
{
    public static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public static void Write(ScriptTestBed bed, string name, byte[] bytes)
    {
        var folder = Path.Combine(bed.Root, "btdatas");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".bytes"), bytes);
        // Catalogued as the content build does: a loose file of the built-in resources.
        XManifest.Instance.Add(new XManifest.File { name = $"btdatas/{name}.bytes", location = XManifest.Location.Resource });
    }

    public static void Describe(ScriptTestBed bed, string name, string rootNode, string? sharedBlackboard = null)
        => Write(bed, name, TreeDescription.ToBson(
            $$"""{ "name": "{{name}}", "sharedBlackboard": "{{sharedBlackboard}}", "root": {{rootNode}} }"""));

    /// <summary>The sample tree of that name, as the content holds it.</summary>
    public static void Sample(ScriptTestBed bed, string name)
        => Write(bed, name, File.ReadAllBytes(Path.Combine(ContentFolder(), "BundledRes", "btdatas", name + ".bytes")));

    /// <summary>A valid tree's document, for tests that break it on purpose.</summary>
    public static BsonDocument Document(string rootNode)
        => MongoDB.Bson.Serialization.BsonSerializer.Deserialize<BsonDocument>(
            TreeDescription.ToBson($$"""{ "name": "broken", "root": {{rootNode}} }"""));

    public static void ResetRegistry()
    {
        NPBehaviourTreeMgr.npTreeDatas.Clear();
        NPBehaviourTreeMgr.runTimeTrees.Clear();
        NPBehaviourTreeMgr.treeID = 0;
        BehaviourTrees.SharedBlackboards.Clear();
    }
}
