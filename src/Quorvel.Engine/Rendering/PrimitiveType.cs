namespace Quorvel.Engine;

/// <summary>The built-in shapes of <see cref="Mesh.CreatePrimitive"/>.</summary>
public enum PrimitiveType
{
    /// <summary>Diameter 1.</summary>
    Sphere = 0,
    /// <summary>Diameter 1, height 2, round ends.</summary>
    Capsule = 1,
    /// <summary>Diameter 1, height 2.</summary>
    Cylinder = 2,
    /// <summary>Edge 1.</summary>
    Cube = 3,
    /// <summary>10 by 10 on the x-z plane, facing +y.</summary>
    Plane = 4,
    /// <summary>1 by 1 on the x-y plane, facing -z (towards a camera that looks along +z).</summary>
    Quad = 5,
}
