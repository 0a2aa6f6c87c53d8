namespace Quorvel.Client;

/// <summary>One strength of vibration: how long and how hard (1..255).</summary>
internal readonly record struct VibrateLevel(long Duration, int Amplitude);
