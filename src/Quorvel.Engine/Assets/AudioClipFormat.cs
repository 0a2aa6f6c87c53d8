/*
 * Tells which encoding a clip's bytes hold, chosen by AudioClip.FromBytes from their signature.
 */
namespace Quorvel.Engine;

public enum AudioClipFormat
{
    Wav = 0,
    Ogg = 1,
}
