namespace Quorvel.Engine.Internal;

/// <summary>Picks the window size: the device's proportions, as large as fits in a share of the monitor.</summary>
internal static class WindowSizing
{
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The size for a device screen of <paramref name="referenceWidth"/> by <paramref name="referenceHeight"/> on a
    /// monitor; an unknown monitor (0) keeps the reference size. Explicit sizes win: with one of them given, the
    /// other follows the proportions.
    /// </summary>
    public static (int Width, int Height) Choose(int referenceWidth, int referenceHeight, int monitorWidth, int monitorHeight,
        int? width = null, int? height = null)
    {
        double ratio = referenceWidth / (double)referenceHeight;
        if (width is > 0 && height is > 0)
            return (width.Value, height.Value);
        if (width is > 0)
            return (width.Value, Math.Max(1, (int)Math.Round(width.Value / ratio)));
        if (height is > 0)
            return (Math.Max(1, (int)Math.Round(height.Value * ratio)), height.Value);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (referenceWidth, referenceHeight);
        double h = Math.Floor(monitorHeight * MonitorShare);
        double w = h * ratio;
        double maxW = Math.Floor(monitorWidth * MonitorShare);
        if (w > maxW)
        {
            w = maxW;
            h = w / ratio;
        }
        return (Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }
}
