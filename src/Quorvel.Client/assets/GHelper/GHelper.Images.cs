using Quorvel.Engine;

namespace Quorvel.Client;

public static partial class GHelper
{
    private const int JpegQuality = 75;

    /// <summary>
    /// A new readable texture with a copy of what was last drawn into <paramref name="renderTexture"/>, read with it as
    /// the active target; the target active before is active again afterwards.
    /// </summary>
    public static Texture2D GetRTPixels(RenderTexture renderTexture)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = renderTexture;
        try
        {
            return renderTexture.ToTexture2D();
        }
        finally
        {
            RenderTexture.active = previous;
        }
    }

    /// <summary>The render texture's pixels as a JPEG file at <paramref name="path"/>; false (logged) when it cannot be written.</summary>
    public static bool SaveRenderTexureToJPG(RenderTexture texture, string path) => SaveTexure2DToJPG(GetRTPixels(texture), path);

    /// <summary>
    /// The texture as a JPEG file at <paramref name="path"/>, which must lie inside the persistent data directory (a
    /// relative path is taken from there): scripts are downloaded, and may not write image files elsewhere.
    /// False (logged) when the path is outside or the file cannot be written.
    /// </summary>
    public static bool SaveTexure2DToJPG(Texture2D texture2D, string path)
    {
        var root = ContainedPaths.RootOf(AssetsEnvironment.PersistentDataPath());
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            AssetsEnvironment.LogError($"[GHelper.SaveTexure2DToJPG] bad path '{path}': {e.Message}");
            return false;
        }
        if (!ContainedPaths.IsInside(root, full))
        {
            AssetsEnvironment.LogError($"[GHelper.SaveTexure2DToJPG] refused '{path}': images are written inside the persistent data directory only");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, ImageConversion.EncodeToJPG(texture2D, JpegQuality));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetsEnvironment.LogError($"[GHelper.SaveTexure2DToJPG] {path}: {e.Message}");
            return false;
        }
    }
}
