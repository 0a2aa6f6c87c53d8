namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>Where an asset is found: a location, the pack it came through (empty for none), and its path with extension.</summary>
    public class AssetInfo
    {
        public Location location;
        public string bundle;
        public string fullName;

        public AssetInfo(Location location, string bundle, string fullName)
        {
            this.location = location;
            this.bundle = bundle;
            this.fullName = fullName;
        }
    }

    /// <summary>One record that a remote catalogue adds or changes; <see cref="local"/> is null for a new record.</summary>
    public class EntryDiff
    {
        public EntryType type;
        public Entry? local;
        public Entry remote;

        public EntryDiff(EntryType type, Entry? local, Entry remote)
        {
            this.type = type;
            this.local = local;
            this.remote = remote;
        }
    }
}
