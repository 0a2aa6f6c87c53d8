using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The boot's first frames run back to back instead of each waiting for the next frame boundary: the scripts usually
/// start a handful of frames in. A boot that takes longer is waiting (on the network, a transfer, a dialog), and
/// frames at full speed would only burn the processor, so the pacing comes back after <see cref="MostUnpacedFrames"/>
/// frames, or as soon as the boot ends.
/// </summary>
internal static class BootPacing
{
    public const int MostUnpacedFrames = 10;

    static int _startFrame = -1;

    public static void Begin()
    {
        _startFrame = Time.frameCount;
        Application.paceFrames = false;
    }

    /// <summary>Every frame, from the host's tick.</summary>
    public static void Tick()
    {
        if (_startFrame >= 0 && Time.frameCount - _startFrame >= MostUnpacedFrames)
            End();
    }

    public static void End()
    {
        _startFrame = -1;
        Application.paceFrames = true;
    }
}
