namespace Quorvel.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time from 0 to 1; its alpha is not used (alpha keys give it).</summary>
[Serializable]
public struct GradientColorKey(Color color, float time) : IGradientKey
{
    public Color color = color;
    public float time = time;

    readonly float IGradientKey.Time => time;
}
