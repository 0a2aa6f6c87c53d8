/*
 * Converts behaviour trees between nested JSON, which people edit, and the BSON tree file, which
 * is a flat table of records linked by integer keys. ToBson walks the JSON through Add, which
 * writes children first and returns each node's key to its parent, then puts a root record on top
 * and passes the result through the codec. ToJson decodes a file and follows the keys down from
 * the root through Describe. Both directions share BaseElements, the members that follow from the
 * tree's shape and so never appear in the JSON.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MongoDB.Bson;

namespace Quorvel.Client;

/// <summary>
/// The readable form of a tree file, for designers and tests: one JSON object per node, nested as the tree is.
/// <code>
/// { "name": "cook", "sharedBlackboard": "kitchen",
///   "root": { "type": "Repeater", "loopCount": -1,
///             "child": { "type": "Sequence", "children": [ { "type": "Action", "action": "Chop" }, { "type": "Wait", "waitTime": 2 } ] } } }
/// </code>
/// "type" is the record class without its "NodeData" ending; decorators hold their "child", composites their
/// "children"; every other member is an element of the record, by its name. Keys are given in post-order, so
/// the file lists children before parents.
/// </summary>
public static class TreeDescription
{
    /// <summary>
    /// Describe cuts this ending off without checking for it, so a record class must carry it to be
    /// described correctly.
    /// </summary>
    const string RecordSuffix = "NodeData";
    static readonly HashSet<string> BaseElements = ["_t", "id", "NodeType", "linkedID"];
    static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The tree file for a description. Throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static byte[] ToBson(string json)
    {
        JsonObject top = JsonNode.Parse(json, documentOptions: Reading) as JsonObject ?? throw new FormatException("a tree description is a JSON object");
        var records = new BsonArray();
        int nextKey = 0;
        var root = new BsonDocument
        {
            { "sharedBlackboardName", top["sharedBlackboard"]?.GetValue<string>() ?? string.Empty },
        };
        var main = top["root"] as JsonObject ?? throw new FormatException("a tree description needs \"root\", the node under the tree's root");
        // For the example in the summary, the Action gets key 1, the Wait 2, the Sequence 3 and
        // the Repeater 4; the root record then takes 5. The counter is passed by reference so that
        // keys stay unique across the whole recursion.
        int mainKey = Add(main, "root", records, ref nextKey);
        int rootKey = ++nextKey;
        // Puts the null m_Root ahead of sharedBlackboardName; Record later places both after the
        // base elements.
        root.InsertAt(0, new BsonElement("m_Root", BsonNull.Value));
        records.Add(new BsonArray { rootKey, Record("RootNodeData", rootKey, NodeType.Decorator, [mainKey], root) });
        var document = new BsonDocument
        {
            { "RootId", rootKey },
            { "name", top["name"]?.GetValue<string>() ?? throw new FormatException("a tree description needs \"name\"") },
            { "mDataSupportorDic", records },
        };
        // Decoding checks every element against its record class; encoding writes the canonical form.
        return TreeDataCodec.Encode(TreeDataCodec.Decode(document.ToBson()));
    }

    /// <summary>The description of a tree file (decoded with the same checks as at run time).</summary>
    public static string ToJson(byte[] bson)
    {
        var data = TreeDataCodec.Decode(bson);
        var top = new JsonObject { ["name"] = data.name };
        if (!data.mDataSupportorDic.TryGetValue(data.RootId, out var rootRecord) || rootRecord is not RootNodeData root)
            throw new FormatException($"the root key {data.RootId} names no root record");
        if (!string.IsNullOrEmpty(root.sharedBlackboardName))
            top["sharedBlackboard"] = root.sharedBlackboardName;
        // Only the first linked key is followed. With a null or empty list the description has no
        // "root" member.
        if (root.linkedID is [var main, ..])
            top["root"] = Describe(data, main, depth: 0);
        return top.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Appends the records of a node and everything below it, and returns the node's key for the
    /// parent's linkedID. The path in "where" grows with the recursion, so an error in the
    /// example's Wait is reported at root.child.children[1].
    /// </summary>
    static int Add(JsonObject node, string where, BsonArray records, ref int nextKey)
    {
        var typeName = node["type"]?.GetValue<string>() ?? throw new FormatException($"{where}: a node needs \"type\"");
        // Both spellings are accepted: "Wait" becomes "WaitNodeData", and "WaitNodeData" stays as
        // it is.
        var className = typeName.EndsWith(RecordSuffix, StringComparison.Ordinal) ? typeName : typeName + RecordSuffix;
        // RootNodeData is refused although it is a record class, because ToBson adds the one root
        // record itself.
        if (!TreeRecordClasses.ByName.TryGetValue(className, out _) || className == nameof(RootNodeData))
            throw new FormatException($"{where}: no node type \"{typeName}\"");
        var kind = KindOf(className);
        var children = new List<int>();
        if (kind == NodeType.Composite)
        {
            var list = node["children"] as JsonArray ?? throw new FormatException($"{where} ({typeName}): a composite needs \"children\"");
            for (int i = 0; i < list.Count; i++)
                children.Add(Add(list[i] as JsonObject ?? throw new FormatException($"{where}.children[{i}] is not a node"), $"{where}.children[{i}]", records, ref nextKey));
        }
        else if (kind == NodeType.Decorator)
        {
            var child = node["child"] as JsonObject ?? throw new FormatException($"{where} ({typeName}): a decorator needs \"child\"");
            children.Add(Add(child, $"{where}.child", records, ref nextKey));
        }
        var elements = new BsonDocument();
        foreach (var (name, value) in node)
        {
            if (name is "type" or "children" or "child")
                continue;
            // Record writes these four from the node's type, key and children, so a value given by
            // hand would clash with the computed one.
            if (BaseElements.Contains(name))
                throw new FormatException($"{where}: \"{name}\" is given by the tree's shape");
            elements.Add(name, ToBsonValue(value, $"{where}.{name}"));
        }
        // The key is taken only after the children have theirs, which gives the post-order
        // numbering; the record is appended at the same point, so list order and key order agree.
        int key = ++nextKey;
        // The dictionary is stored as an array of two-item arrays, key first and record second;
        // the root entry in ToBson has the same form.
        records.Add(new BsonArray { key, Record(className, key, kind, children, elements) });
        return key;
    }

    /// <summary>
    /// Writes the base elements first, then the node's own. "_t" is the discriminator from which
    /// the BSON driver tells the record class.
    /// </summary>
    static BsonDocument Record(string className, int key, NodeType kind, List<int> children, BsonDocument elements)
    {
        var record = new BsonDocument
        {
            { "_t", className },
            { "id", key },
            { "NodeType", (int)kind },
            { "linkedID", new BsonArray(children) },
        };
        record.AddRange(elements);
        return record;
    }

    /// <summary>
    /// Decides whether Add asks for "children", "child" or neither. A class not listed counts as a
    /// decorator, so a new composite or task record has to be added here, or its description will
    /// be refused for lacking a "child".
    /// </summary>
    static NodeType KindOf(string className) => className switch
    {
        nameof(SequenceNodeData) or nameof(SelectorNodeData) or nameof(RandomSequenceNodeData) or nameof(RandomSelectorNodeData) or nameof(ParallelNodeData) => NodeType.Composite,
        nameof(ActionNodeData) or nameof(WaitNodeData) or nameof(WaitUntilStoppedNodeData) => NodeType.Task,
        _ => NodeType.Decorator,
    };

    static BsonValue ToBsonValue(JsonNode? value, string where)
    {
        switch (value)
        {
            case null:
                return BsonNull.Value;
            case JsonObject obj:
                var document = new BsonDocument();
                foreach (var (name, member) in obj)
                    document.Add(name, ToBsonValue(member, $"{where}.{name}"));
                return document;
            case JsonArray array:
                return new BsonArray(array.Select((item, i) => ToBsonValue(item, $"{where}[{i}]")));
        }
        // Values made by JsonNode.Parse are backed by a JsonElement, so this works for parsed JSON
        // but would throw for a JsonValue created from a plain .NET value.
        var element = value.GetValue<JsonElement>();
        // A number becomes an Int32 when it is written as a whole number in range, otherwise a
        // double: 2 gives an Int32, while 2.5 and 3000000000 give doubles.
        return element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when element.TryGetInt32(out int whole) => whole,
            JsonValueKind.Number => element.GetDouble(),
            _ => throw new FormatException($"{where}: unexpected {element.ValueKind}"),
        };
    }

    static JsonObject Describe(DataSupportBase data, int key, int depth)
    {
        // Keys in a file can form a loop, which the nested JSON cannot; this limit ends such a
        // recursion with an error. The node under the root has depth 0, so a depth equal to
        // MaxDepth still passes.
        if (depth > TreeBuilder.MaxDepth)
            throw new FormatException($"the tree is deeper than {TreeBuilder.MaxDepth} levels");
        if (!data.mDataSupportorDic.TryGetValue(key, out var record) || record is null)
            throw new FormatException($"no record with key {key}");
        var className = record.GetType().Name;
        // Drops the eight letters of the suffix: "SequenceNodeData" becomes "Sequence", which Add
        // turns back into the class name.
        var node = new JsonObject { ["type"] = className[..^RecordSuffix.Length] };
        foreach (var element in record.ToBsonDocument(record.GetType()))
        {
            // The && binds tighter than the ||: base elements are left out whatever their value,
            // others only when they are null and belong to a runtime slot. Any other null stays
            // visible as a JSON null.
            if (BaseElements.Contains(element.Name) || element.Value.IsBsonNull && IsRuntimeSlot(record.GetType(), element.Name))
                continue;
            node[element.Name] = ToJsonNode(element.Value);
        }
        var keys = record.linkedID ?? [];
        if (record.NodeType == NodeType.Composite)
            node["children"] = new JsonArray(keys.Select(k => (JsonNode)Describe(data, k, depth + 1)).ToArray());
        else if (record.NodeType == NodeType.Decorator && keys.Count > 0)
            node["child"] = Describe(data, keys[0], depth + 1);
        return node;
    }

    /// <summary>
    /// True when the record has a public field of that name whose type is a behaviour tree node.
    /// The match is by name, so an element stored under a name other than its field's is not
    /// recognised and its null is shown.
    /// </summary>
    static bool IsRuntimeSlot(Type record, string element)
        => record.GetField(element)?.FieldType is { } type && typeof(BehaviourTrees.Node).IsAssignableFrom(type);

    /// <summary>
    /// Arrays and documents are converted recursively. BSON types without a case of their own, such
    /// as dates or object ids, come out as their text form.
    /// </summary>
    static JsonNode? ToJsonNode(BsonValue value) => value.BsonType switch
    {
        BsonType.Null => null,
        BsonType.String => JsonValue.Create(value.AsString),
        BsonType.Boolean => JsonValue.Create(value.AsBoolean),
        BsonType.Int32 => JsonValue.Create(value.AsInt32),
        BsonType.Int64 => JsonValue.Create(value.AsInt64),
        BsonType.Double => JsonValue.Create(value.AsDouble),
        BsonType.Array => new JsonArray(value.AsBsonArray.Select(ToJsonNode).ToArray()),
        BsonType.Document => new JsonObject(value.AsBsonDocument.Select(e => KeyValuePair.Create(e.Name, ToJsonNode(e.Value)))),
        _ => JsonValue.Create(value.ToString()),
    };
}
