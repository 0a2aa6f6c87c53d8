namespace Quorvel.Engine;

/// <summary>The volume or outline particles start from, and the direction they start in.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <c>radius</c> on the x-y plane, along +z, spread outward by <c>angle</c>.</summary>
    Cone,
    /// <summary>From inside a sphere of <c>radius</c>, outward.</summary>
    Sphere,
    /// <summary>As the sphere, on the +z side only.</summary>
    Hemisphere,
    /// <summary>From inside a box of size <c>scale</c>, along +z.</summary>
    Box,
    /// <summary>From a disc of <c>radius</c> on the x-y plane, outward in that plane, over <c>arc</c> degrees.</summary>
    Circle,
    /// <summary>From a line along x, <c>radius</c> each side of the centre, along +y.</summary>
    Edge,
}
