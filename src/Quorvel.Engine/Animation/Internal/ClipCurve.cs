namespace Quorvel.Engine.Internal;

/// <summary>One animated value of a clip: where it is (path, component, property) and its curve over time.</summary>
internal sealed class ClipCurve(string path, string component, string property, int materialIndex, AnimationCurve curve)
{
    public string Path { get; } = path;

    /// <summary>"Transform", "GameObject", "Material" or a component type's data name.</summary>
    public string Component { get; } = component;

    public string Property { get; } = property;
    public int MaterialIndex { get; } = materialIndex;
    public AnimationCurve Curve { get; } = curve;

    /// <summary>Curves of one clip or of two clips that animate the same value share a key.</summary>
    public (string, string, string, int) Key => (Path, Component, Property, MaterialIndex);
}
