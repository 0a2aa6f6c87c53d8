namespace Quorvel.Engine;

/// <summary>How a <see cref="Gradient"/> goes from key to key.</summary>
public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend,
    /// <summary>Holds each key's value until the next key.</summary>
    Fixed,
}
