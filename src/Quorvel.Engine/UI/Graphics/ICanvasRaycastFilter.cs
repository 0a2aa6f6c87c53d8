using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>A component beside a graphic that decides, per screen point, whether the graphic takes the pointer there.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
