namespace Quorvel.Client;

public static partial class GameConfig
{
    /// <summary>CRC-32 of the remote manifest per platform.</summary>
    public sealed class ManifestChecksumInfo
    {
        public uint android { get; set; }
        public uint ios { get; set; }
    }
}
