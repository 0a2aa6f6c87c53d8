using BehaviourTrees;
using MongoDB.Bson.Serialization;

namespace Quorvel.Client;

/// <summary>The record classes of tree files, by the names "_t" gives them, and their registration with the BSON reader.</summary>
internal static class TreeRecordClasses
{
    static readonly object Gate = new();
    static bool _registered;

    public static bool IsRegistered => _registered;

    /// <summary>Every class derived from <see cref="NodeDataBase"/>, by class name.</summary>
    public static IReadOnlyDictionary<string, Type> ByName { get; } = typeof(NodeDataBase).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(NodeDataBase)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    // The two tolerant classes: elements they do not declare are skipped, not refused.
    static readonly HashSet<Type> IgnoreExtraElements = [typeof(SelectorNodeData), typeof(RandomSelectorNodeData)];

    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
                return;
            BsonSerializer.RegisterDiscriminatorConvention(typeof(NodeDataBase), new RecordDiscriminator(ByName));
            // Mapped by hand: the automatic mapping would store "id" as a document id ("_id").
            var baseMap = new BsonClassMap(typeof(NodeDataBase));
            baseMap.MapField(nameof(NodeDataBase.id)).SetElementName(nameof(NodeDataBase.id));
            baseMap.MapField(nameof(NodeDataBase.NodeType));
            baseMap.MapField(nameof(NodeDataBase.linkedID));
            BsonClassMap.RegisterClassMap(baseMap);
            foreach (var type in ByName.Values)
                BsonClassMap.RegisterClassMap(MapOf(type));
            _registered = true;
        }
    }

    static BsonClassMap MapOf(Type type)
    {
        var map = new BsonClassMap(type);
        map.AutoMap();
        map.SetDiscriminator(type.Name);
        map.SetIgnoreExtraElements(IgnoreExtraElements.Contains(type));
        foreach (var member in map.DeclaredMemberMaps)
        {
            if (typeof(Node).IsAssignableFrom(member.MemberType))
                member.SetSerializer((IBsonSerializer)Activator.CreateInstance(typeof(RuntimeNodeSlot<>).MakeGenericType(member.MemberType))!);
        }
        return map;
    }
}
