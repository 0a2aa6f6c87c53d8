namespace Quorvel.Engine.Internal;

/// <summary>One thing on a sequence's timeline: a tween spanning <see cref="Span"/> seconds from <see cref="Time"/>,
/// or a callback at <see cref="Time"/>.</summary>
internal readonly record struct SequenceEntry(float Time, Tween? Tween, Action? Callback, float Span);
