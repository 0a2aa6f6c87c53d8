using System.Numerics;

namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Where particles are born and which way they start moving (see <see cref="ParticleSystemShapeType"/>);
    /// disabled, they start at the centre moving along +z.</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType;
        public float radius = 1f;
        /// <summary>0 emits from the surface (outline) only, 1 from the whole volume (area).</summary>
        public float radiusThickness = 1f;
        /// <summary>Degrees a cone opens from its axis.</summary>
        public float angle = 25f;
        /// <summary>Degrees of a circle used.</summary>
        public float arc = 360f;
        /// <summary>The size of a box.</summary>
        public Vector3 scale = Vector3.One;
        /// <summary>Offset of the shape from the object.</summary>
        public Vector3 position;
        /// <summary>Turn of the shape, Euler degrees.</summary>
        public Vector3 rotation;
        /// <summary>0 keeps the shape's direction, 1 makes it fully random.</summary>
        public float randomDirectionAmount;
    }
}
