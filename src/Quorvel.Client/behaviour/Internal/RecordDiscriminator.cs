using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization.Conventions;

namespace Quorvel.Client;

/// <summary>
/// Resolves a record's "_t" against the tree's own record classes only. Tree files arrive with the resource
/// update, so a name is never looked up as a type of the process: anything else is a decoding error.
/// </summary>
internal sealed class RecordDiscriminator(IReadOnlyDictionary<string, Type> classes) : IDiscriminatorConvention
{
    public const string Element = "_t";

    public string ElementName => Element;

    public Type GetActualType(IBsonReader bsonReader, Type nominalType)
    {
        if (bsonReader.GetCurrentBsonType() != BsonType.Document)
            return nominalType;
        var bookmark = bsonReader.GetBookmark();
        bsonReader.ReadStartDocument();
        if (!bsonReader.FindElement(Element))
            throw new FormatException($"a node record without \"{Element}\"");
        if (bsonReader.GetCurrentBsonType() != BsonType.String)
            throw new FormatException($"a node record whose \"{Element}\" is not a string");
        var name = bsonReader.ReadString();
        bsonReader.ReturnToBookmark(bookmark);
        if (!classes.TryGetValue(name, out var type))
            throw new FormatException($"\"{Element}\" names no record class: \"{name}\"");
        if (!nominalType.IsAssignableFrom(type))
            throw new FormatException($"\"{Element}\" names {name}, which is not a {nominalType.Name}");
        return type;
    }

    public BsonValue GetDiscriminator(Type nominalType, Type actualType) => actualType.Name;
}
