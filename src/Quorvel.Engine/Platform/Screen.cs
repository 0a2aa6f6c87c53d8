using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>The screen (the window on the desktop), in pixels.</summary>
public static class Screen
{
    static AppState S => EngineWorld.Current.App;

    public static int width => S.ScreenWidth;

    public static int height => S.ScreenHeight;

    public static float dpi => S.Device.Dpi;

    public static Rect safeArea => new(0, 0, width, height);

    /// <summary>Seconds of inactivity before the screen dims; <see cref="SleepTimeout.NeverSleep"/> keeps it on.</summary>
    public static int sleepTimeout
    {
        get => S.SleepTimeout;
        set => S.SleepTimeout = value;
    }

    internal static void SetSize(int w, int h)
    {
        S.ScreenWidth = Math.Max(1, w);
        S.ScreenHeight = Math.Max(1, h);
    }
}
