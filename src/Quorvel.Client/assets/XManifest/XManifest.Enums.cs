namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>Where a record lives locally; <see cref="Bundle"/> only describes an asset found inside a pack.</summary>
    public enum Location
    {
        Resource = 0,
        Data = 1,
        Streaming = 2,
        Bundle = 3,
    }

    public enum EntryType
    {
        None = 0,
        Pack = 1,
        File = 2,
        Scene = 3,
        SpritePack = 4,
    }

    /// <summary>When an unreferenced loaded bundle may be unloaded.</summary>
    public enum CacheType
    {
        None = 0,
        InScene = 1,
        AllTime = 2,
    }

    /// <summary>The optional package category a pack is fetched with later; <see cref="None"/> for the normal update.</summary>
    public enum PackageType
    {
        None = 0,
        Package1 = 1,
        Package2 = 2,
        Package3 = 3,
    }

    /// <summary>The form of an entry's remote copy.</summary>
    public enum CompressionType
    {
        None = 0,
        Zip = 1,
    }
}
