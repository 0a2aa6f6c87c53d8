namespace Quorvel.Client;

/// <summary>A waveform: segment lengths in milliseconds, alternating off and on from an off segment, and their amplitudes.</summary>
internal sealed record VibratePattern(long[] Timings, int[] Amplitudes);
