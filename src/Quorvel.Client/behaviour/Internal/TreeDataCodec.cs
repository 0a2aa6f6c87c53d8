using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;

namespace Quorvel.Client;

/// <summary>Tree files to record graphs and back.</summary>
internal static class TreeDataCodec
{
    /// <summary>A new record graph from a file's bytes; throws <see cref="FormatException"/> (or the reader's own error) on bad data.</summary>
    public static DataSupportBase Decode(byte[] bytes)
    {
        TreeRecordClasses.Register();
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BsonBinaryReader(stream);
        var data = BsonSerializer.Deserialize<DataSupportBase>(reader);
        if (stream.Position != stream.Length)
            throw new FormatException($"{stream.Length - stream.Position} bytes after the tree document");
        return data;
    }

    public static byte[] Encode(DataSupportBase data)
    {
        TreeRecordClasses.Register();
        return data.ToBson();
    }
}
