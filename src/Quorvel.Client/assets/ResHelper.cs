namespace Quorvel.Client;

/// <summary>The hash and zip members of <see cref="GHelper"/>, for the build tools and anything outside the running game.</summary>
public static class ResHelper
{
    public static int HashString(string str) => GHelper.HashString(str);

    public static string Md5Sum(string str) => GHelper.Md5Sum(str);

    public static string Md5Sum(byte[] bytes) => GHelper.Md5Sum(bytes);

    public static uint CrcHash(string str) => GHelper.CrcHash(str);

    public static uint CrcHash(byte[] bytes) => GHelper.CrcHash(bytes);

    public static uint ComputeFileChecksum(string path) => GHelper.ComputeFileChecksum(path);

    public static void UnZipFile(Stream stream, string outPath) => GHelper.UnZipFile(stream, outPath);

    public static int CompressBytes(string entryName, byte[] bytes, out byte[] outBytes) => GHelper.CompressBytes(entryName, bytes, out outBytes);
}
