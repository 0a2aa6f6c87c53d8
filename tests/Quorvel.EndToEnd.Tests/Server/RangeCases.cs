namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>Range headers against the tree's 300,001-byte bundle, with the answer each one must get.</summary>
public static class RangeCases
{
    /// <summary>Single ranges, answered the same by any server that honours them.</summary>
    public static TheoryData<string?, int, string?, int, int> Single => new()
    {
        { null, 200, null, 0, ServedTree.BundleLength },
        { "bytes=0-", 206, "bytes 0-300000/300001", 0, ServedTree.BundleLength },
        { "bytes=1000-", 206, "bytes 1000-300000/300001", 1000, 299_001 },
        { "bytes=1000-1999", 206, "bytes 1000-1999/300001", 1000, 1000 },
        { "bytes=300000-", 206, "bytes 300000-300000/300001", 300_000, 1 },
        { "bytes=299990-400000", 206, "bytes 299990-300000/300001", 299_990, 11 },
        { "bytes=-500", 206, "bytes 299501-300000/300001", 299_501, 500 },
        { "bytes=300001-", 416, "bytes */300001", 0, 0 },
        { "bytes=5000000-6000000", 416, "bytes */300001", 0, 0 },
    };

    /// <summary>Headers a server may ignore; ours answers the whole body.</summary>
    public static TheoryData<string?, int, string?, int, int> Ignored => new()
    {
        { "bytes=9-3", 200, null, 0, ServedTree.BundleLength },
        { "bytes=0-9,20-29", 200, null, 0, ServedTree.BundleLength },
        { "items=0-9", 200, null, 0, ServedTree.BundleLength },
        { "bytes=abc-", 200, null, 0, ServedTree.BundleLength },
    };
}
