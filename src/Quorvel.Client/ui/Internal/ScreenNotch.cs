namespace Quorvel.Client.Internal;

/// <summary>The height of the screen's notch in UI units, as the native side reports it.</summary>
internal static class ScreenNotch
{
    public static int Height => NativeExtension.instance.GetNotchHeight();
}
