using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Serializers;

namespace Quorvel.Client;

/// <summary>
/// The element of a record that holds its runtime node: always null in files (a node is never decoded from
/// data), written as null.
/// </summary>
internal sealed class RuntimeNodeSlot<T> : SerializerBase<T?> where T : class
{
    public override T? Deserialize(BsonDeserializationContext context, BsonDeserializationArgs args)
    {
        if (context.Reader.GetCurrentBsonType() != BsonType.Null)
            throw new FormatException($"the element holding the runtime {typeof(T).Name} must be null in a tree file");
        context.Reader.ReadNull();
        return null;
    }

    public override void Serialize(BsonSerializationContext context, BsonSerializationArgs args, T? value)
        => context.Writer.WriteNull();
}
