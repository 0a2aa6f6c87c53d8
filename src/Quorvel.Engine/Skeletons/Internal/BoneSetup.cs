namespace Quorvel.Engine.Internal;

/// <summary>A bone's place in its parent at setup: position, rotation (degrees) and scale.</summary>
internal sealed record BoneSetup(string Name, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);
