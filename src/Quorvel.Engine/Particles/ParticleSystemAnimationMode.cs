namespace Quorvel.Engine;

/// <summary>Where the frames of a <see cref="ParticleSystem.TextureSheetAnimationModule"/> come from.</summary>
public enum ParticleSystemAnimationMode
{
    /// <summary>Tiles of a grid over the material's texture.</summary>
    Grid,
    /// <summary>A list of sprites of one texture (an atlas).</summary>
    Sprites,
}
