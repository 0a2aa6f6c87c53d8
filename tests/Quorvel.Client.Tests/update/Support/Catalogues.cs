/*
 * Builds catalogue entries and their file contents in memory for the update tests. Content makes
 * the bytes, Pack and LooseFile derive an entry's size and checksum from them, and Of gathers
 * entries into one catalogue. Scene and SpritePack carry names only, with no size or checksum.
 */
using Quorvel.Client;

namespace Quorvel.Tests.Update;

/// <summary>Small catalogue records and file contents for update tests.</summary>
internal static class Catalogues
{
    public static XManifest.XManifestInfo Of(params XManifest.Entry[] entries)
    {
        var info = new XManifest.XManifestInfo().Init();
        foreach (var entry in entries)
        {
            // The entry's runtime type picks its list; an entry of any other kind matches no case
            // and is dropped without an error.
            switch (entry)
            {
                case XManifest.Pack pack: info.packs!.Add(pack); break;
                case XManifest.File file: info.files!.Add(file); break;
                case XManifest.Scene scene: info.scenes!.Add(scene); break;
                case XManifest.SpritePack sprites: info.spritePacks!.Add(sprites); break;
            }
        }
        return info;
    }

    public static XManifest.Pack Pack(string name, byte[] content, XManifest.CompressionType compression = XManifest.CompressionType.None) =>
        new() { name = name, checksum = Crc(content), size = (uint)content.Length, location = XManifest.Location.Data, compressionType = compression };

    public static XManifest.File LooseFile(string name, byte[] content, XManifest.CompressionType compression = XManifest.CompressionType.None) =>
        new() { name = name, checksum = Crc(content), size = (uint)content.Length, location = XManifest.Location.Data, compressionType = compression };

    public static XManifest.Scene Scene(string name, string bundle) => new() { name = name, bundle = bundle };

    public static XManifest.SpritePack SpritePack(string name, string atlas) => new() { name = name, realName = atlas };

    public static uint Crc(byte[] content) => System.IO.Hashing.Crc32.HashToUInt32(content);

    /// <summary>Bytes that differ from those of any other seed.</summary>
    public static byte[] Content(int length, int seed)
    {
        // The seed fixes the sequence, so the same length and seed give the same bytes again and a
        // test can rebuild what it expects.
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
