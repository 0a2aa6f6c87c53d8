using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Reads what was drawn. The frame exists once it is drawn, so call these from a routine after
/// <see cref="WaitForEndOfFrame"/>; earlier, the window returns the previous frame (when it keeps one) or nothing.
/// Every result is a new RGBA32 texture, top row first, that the caller owns.
/// </summary>
public static class ScreenCapture
{
    static IPlatformBackend? Backend => EngineWorld.Current.Backend;

    /// <summary>The whole drawn frame, screen overlays included; null when there is nothing to capture.</summary>
    public static Texture2D? CaptureScreenshotAsTexture() => Backend?.CaptureFrame();

    /// <summary>The whole screen read into a new texture of the screen size.</summary>
    public static Texture2D? ReadScreenPixels() => CaptureScreenshotAsTexture();

    /// <summary>A rectangle of the drawn frame (screen pixels from the bottom left) read into a new texture;
    /// the part outside the screen is cut off. Null when nothing was captured or nothing of the rectangle is on screen.</summary>
    public static Texture2D? ReadPixels(Rect source)
    {
        var frame = CaptureScreenshotAsTexture();
        if (frame is null)
            return null;
        int x0 = Math.Clamp((int)MathF.Floor(source.xMin), 0, frame.width), x1 = Math.Clamp((int)MathF.Ceiling(source.xMax), 0, frame.width);
        int y0 = Math.Clamp((int)MathF.Floor(source.yMin), 0, frame.height), y1 = Math.Clamp((int)MathF.Ceiling(source.yMax), 0, frame.height);
        if (x1 <= x0 || y1 <= y0)
            return null;
        if (x0 == 0 && y0 == 0 && x1 == frame.width && y1 == frame.height)
            return frame;
        int w = x1 - x0, h = y1 - y0, row = w * 4;
        var result = new Texture2D(w, h);
        // Texture rows run from the top, the rectangle from the bottom.
        for (int r = 0; r < h; r++)
        {
            int frameRow = frame.height - y1 + r;
            frame.Pixels.AsSpan((frameRow * frame.width + x0) * 4, row).CopyTo(result.Pixels.AsSpan(r * row, row));
        }
        result.Apply();
        return result;
    }

    /// <summary>Draws <paramref name="camera"/> alone, once, into a temporary target of the screen size and reads it;
    /// the camera keeps drawing to the screen as before. Null for a destroyed camera or when nothing can be drawn.</summary>
    public static Texture2D? RenderCamera(Camera camera)
        => EngineObject.IsAlive(camera) ? Backend?.RenderCamera(camera) : null;

    /// <summary>PNG file bytes of a texture.</summary>
    public static byte[] EncodeToPng(Texture2D texture) => FrameCapture.EncodePng(texture.Pixels, texture.width, texture.height);
}
