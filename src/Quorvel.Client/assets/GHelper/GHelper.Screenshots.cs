using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

public static partial class GHelper
{
    /// <summary>The gallery album every screenshot is saved to.</summary>
    private const string ScreenshotAlbum = "vrk";

    /// <summary>Captures the screen at the end of this frame; see <see cref="DoScreenShot_ScreenCapture"/>.</summary>
    public static void ScreenShot_ScreenCapture(string fileName, Action<bool, Texture2D?>? callback)
        => CoroutineHelper.Run(DoScreenShot_ScreenCapture(fileName, callback));

    /// <summary>Reads the whole screen at the end of this frame; see <see cref="DoScreenShot_ReadPixels"/>.</summary>
    public static void ScreenShot_ReadPixels(string fileName, Action<bool, Texture2D?>? callback)
        => CoroutineHelper.Run(DoScreenShot_ReadPixels(fileName, callback));

    /// <summary>Draws one camera off-screen at the end of this frame; see <see cref="DoScreenShot_ReadPixelsWithCamera"/>.</summary>
    public static void ScreenShot_ReadPixelsWithCamera(Camera camera, string fileName, Action<bool, Texture2D?>? callback)
        => CoroutineHelper.Run(DoScreenShot_ReadPixelsWithCamera(camera, fileName, callback));

    /// <summary>The routine, unstarted: after the frame is drawn, captures it through the engine's capture call,
    /// saves it to the gallery when <paramref name="fileName"/> is given, then calls back (saved, texture).</summary>
    public static IEnumerator DoScreenShot_ScreenCapture(string fileName, Action<bool, Texture2D?>? callback)
        => Screenshot(ScreenCapture.CaptureScreenshotAsTexture, fileName, callback);

    /// <summary>The routine, unstarted: as <see cref="DoScreenShot_ScreenCapture"/>, reading the screen into a new texture.</summary>
    public static IEnumerator DoScreenShot_ReadPixels(string fileName, Action<bool, Texture2D?>? callback)
        => Screenshot(ScreenCapture.ReadScreenPixels, fileName, callback);

    /// <summary>The routine, unstarted: as <see cref="DoScreenShot_ScreenCapture"/>, with only <paramref name="camera"/>
    /// drawn into a temporary target of the screen size; the camera keeps drawing to the screen.</summary>
    public static IEnumerator DoScreenShot_ReadPixelsWithCamera(Camera camera, string fileName, Action<bool, Texture2D?>? callback)
        => Screenshot(() => ScreenCapture.RenderCamera(camera), fileName, callback);

    private static IEnumerator Screenshot(Func<Texture2D?> take, string fileName, Action<bool, Texture2D?>? callback)
    {
        // The frame is complete only once it has been drawn.
        yield return WaitForEndOfFrame.Instance;
        var texture = take();
        var saved = false;
        if (!string.IsNullOrEmpty(fileName))
        {
            saved = texture != null
                && PhotoGallery.Current.SaveImage(texture, ScreenshotAlbum, fileName) == GallerySaveResult.Saved;
            AssetsEnvironment.LogDebug(saved ? "保存至相册成功" : "保存至相册失败");
        }
        callback?.Invoke(saved, texture);
    }
}
