using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

[Quorvel.Lua.ScriptVisible]
public static class PhoneHelper
{
    /// <summary>A device identifier slot for the scripts.</summary>
    public static string? udid;

    /// <summary>Reference resolution of the UI canvas; replaced at boot by the canvas scaler's value.</summary>
    public static Vector2 UIResolution = new(750, 1334);

    /// <summary>The rectangle of "UI/Canvas", set at boot.</summary>
    public static RectTransform? UICanvasTrans;

    public static Vector2 UICanvasSize => EngineObject.IsAlive(UICanvasTrans) ? UICanvasTrans!.rect.size : UIResolution;

    public static bool IsPlayWithWifi() => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
}
