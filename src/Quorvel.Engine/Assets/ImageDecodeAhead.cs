using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Decodes image files before they are loaded, on whatever thread calls it (a worker while a window opens), so the
/// later import of the same bytes takes the pixels instead of decoding on the main thread. A file changed in
/// between decodes anew; a file that does not decode is left to its import, which reports it.
/// </summary>
public static class ImageDecodeAhead
{
    /// <summary>Decodes the image files directly in <paramref name="folder"/>; returns how many are now ready.</summary>
    public static int Folder(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        int ready = 0;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var extension = AssetPath.Extension(path.Replace('\\', '/'));
            if (!ImageDecoder.Extensions.Contains(extension))
                continue;
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (ImageDecoder.DecodeAhead(file, extension))
                ready++;
        }
        return ready;
    }
}
