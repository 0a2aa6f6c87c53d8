using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

public sealed partial class Camera
{
    /// <summary>Where the camera draws: a render texture (then not the screen), or null for the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The size of what the camera draws into: its target texture, or the screen.</summary>
    (float Width, float Height) TargetSize => targetTexture is { } t && IsAlive(t) ? (t.width, t.height) : (Screen.width, Screen.height);

    /// <summary>Draws the camera once now into its target texture. Without one (or a backend that cannot draw
    /// off-screen) nothing happens: the screen is drawn with the frame.</summary>
    public void Render()
    {
        if (targetTexture is not { } target || !IsAlive(target) || !IsAlive(this))
            return;
        if (EngineWorld.Current.Backend?.RenderCameraPixels(this, target.width, target.height) is { } pixels)
            target.Store(pixels);
    }
}
