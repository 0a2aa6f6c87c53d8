namespace Quorvel.Engine.Internal;

/// <summary>A sound device that sounds the voices the engine times. The engine owns every voice's position; the
/// device follows it.</summary>
internal interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Starts sounding the voice from its position.</summary>
    void Start(AudioVoice voice);

    void Stop(AudioVoice voice);

    /// <summary>The voice's position was set by hand.</summary>
    void Seek(AudioVoice voice);

    /// <summary>Once per frame, after the voices advanced: their gain, pan, pitch and whether they sound.</summary>
    void Sync(IReadOnlyList<AudioVoice> voices);
}
