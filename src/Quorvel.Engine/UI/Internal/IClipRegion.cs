using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>A component that clips the drawing and the pointer casts of the objects below it to a rectangle.</summary>
internal interface IClipRegion
{
    /// <summary>False while the component cannot clip (a mask without a graphic).</summary>
    bool IsClipping { get; }

    /// <summary>The clip rectangle in screen pixels.</summary>
    Rect ScreenClipRect();

    bool ContainsScreenPoint(Vector2 screenPoint);

    /// <summary>How far, in screen pixels per axis, drawing fades out inside the clip edges; zero for hard edges.</summary>
    Vector2 ScreenSoftness() => Vector2.Zero;
}
