namespace Quorvel.Engine.UI.Internal;

/// <summary>What a graphic needs to draw itself: the surface, the group alpha above it and the clip in force.</summary>
internal readonly struct CanvasDrawContext(IDrawSurface surface, UiState ui, float alpha, Rect clip, bool clipped)
{
    public readonly IDrawSurface Surface = surface;
    public readonly UiState Ui = ui;
    public readonly float Alpha = alpha;
    public readonly Rect Clip = clip;
    public readonly bool Clipped = clipped;

    /// <summary>False for screen bounds that lie wholly outside the clip: such a graphic is dropped, not drawn.</summary>
    public bool IsVisible(Rect bounds)
        => !Clipped || (bounds.xMax > Clip.xMin && bounds.xMin < Clip.xMax && bounds.yMax > Clip.yMin && bounds.yMin < Clip.yMax);
}
