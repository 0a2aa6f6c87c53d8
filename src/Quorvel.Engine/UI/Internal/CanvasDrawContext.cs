namespace Quorvel.Engine.UI.Internal;

/// <summary>What a graphic needs to draw itself: the surface, the group alpha above it and the clip in force.</summary>
internal readonly struct CanvasDrawContext(IDrawSurface surface, UiState ui, float alpha, Rect clip, bool clipped,
    Rect softClip = default, System.Numerics.Vector2 softness = default)
{
    public readonly IDrawSurface Surface = surface;
    public readonly UiState Ui = ui;
    public readonly float Alpha = alpha;
    public readonly Rect Clip = clip;
    public readonly bool Clipped = clipped;
    /// <summary>A soft mask's rectangle whose edges fade over <see cref="Softness"/> pixels; zero softness: none.</summary>
    public readonly Rect SoftClip = softClip;
    public readonly System.Numerics.Vector2 Softness = softness;

    /// <summary>Whether screen bounds reach into the fade band of the soft mask in force.</summary>
    public bool InFadeBand(Rect bounds)
        => Softness != System.Numerics.Vector2.Zero
           && (bounds.xMin < SoftClip.xMin + Softness.X || bounds.xMax > SoftClip.xMax - Softness.X
               || bounds.yMin < SoftClip.yMin + Softness.Y || bounds.yMax > SoftClip.yMax - Softness.Y);

    /// <summary>False for screen bounds that lie wholly outside the clip: such a graphic is dropped, not drawn.</summary>
    public bool IsVisible(Rect bounds)
        => !Clipped || (bounds.xMax > Clip.xMin && bounds.xMin < Clip.xMax && bounds.yMax > Clip.yMin && bounds.yMin < Clip.yMax);
}
