/*
 * Converts colours between linear light and sRGB, channel by channel, passing alpha through
 * untouched.
 */
using System.Numerics;

namespace Quorvel.Tools.Build.Models;

/// <summary>glTF colours are linear; the engine's are the display's (sRGB), as images are.</summary>
internal static class ColorSpace
{
    public static Vector4 ToDisplay(Vector4 linear) => new(Channel(linear.X), Channel(linear.Y), Channel(linear.Z), linear.W);

    public static Vector4 ToLinear(Vector4 display) => new(Linear(display.X), Linear(display.Y), Linear(display.Z), display.W);

    /// <summary>
    /// Clamps first, so anything above 1 becomes 1; linear 0.5 gives about 0.735.
    /// </summary>
    static float Channel(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    /// <summary>
    /// The inverse curve, clamped likewise: 0.5 gives about 0.214.
    /// </summary>
    static float Linear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
