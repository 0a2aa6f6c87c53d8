using System.Text.Json.Serialization;

namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>Base of every catalogue record. The kind is not stored: it follows from the array that holds the record.</summary>
    public class Entry
    {
        [JsonIgnore]
        public EntryType type;

        /// <summary>CRC-32 of the entry's file.</summary>
        public uint checksum;

        /// <summary>Key of the record within its kind.</summary>
        public string name = string.Empty;

        public Location location;
        public CacheType cacheType;
        public PackageType packageType;
        public CompressionType compressionType;

        /// <summary>Byte size of the remote copy.</summary>
        public uint size;

        public Entry()
        {
        }

        protected Entry(EntryType type)
        {
            this.type = type;
        }
    }

    /// <summary>An asset bundle; <see cref="Entry.name"/> is its file name.</summary>
    public class Pack : Entry
    {
        /// <summary>Asset paths (with extension) the pack holds.</summary>
        public string[] files = [];

        /// <summary>Names of the packs to load first.</summary>
        public string[] dependencies = [];

        public Pack() : base(EntryType.Pack)
        {
        }

        /// <summary>Whether the assets are served from the built-in resources rather than a bundle file.</summary>
        public bool NoBundle() => location == Location.Resource;
    }

    /// <summary>A loose data file; <see cref="Entry.name"/> is its path below the persistent data directory.</summary>
    public class File : Entry
    {
        public File() : base(EntryType.File)
        {
        }
    }

    /// <summary>A scene; <see cref="Entry.name"/> is the scene name the engine loads.</summary>
    public class Scene : Entry
    {
        /// <summary>Name of the pack holding the scene.</summary>
        public string bundle = string.Empty;

        public Scene() : base(EntryType.Scene)
        {
        }
    }

    /// <summary>A sprite atlas; <see cref="Entry.name"/> is the atlas tag the engine requests.</summary>
    public class SpritePack : Entry
    {
        /// <summary>Asset path of the atlas.</summary>
        public string realName = string.Empty;

        /// <summary>Sprite paths or folder paths the atlas covers.</summary>
        public string[] packable = [];

        public SpritePack() : base(EntryType.SpritePack)
        {
        }
    }
}
