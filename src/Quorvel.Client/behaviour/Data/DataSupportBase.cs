using MongoDB.Bson.Serialization.Attributes;
using MongoDB.Bson.Serialization.Options;

namespace Quorvel.Client;

/// <summary>A tree file's content: the node records by key, children listed before their parents, and the root's key.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class DataSupportBase
{
    public int RootId;
    public string? name;

    [BsonDictionaryOptions(DictionaryRepresentation.ArrayOfArrays)]
    public Dictionary<int, NodeDataBase> mDataSupportorDic = new();
}
