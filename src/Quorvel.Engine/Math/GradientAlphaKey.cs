namespace Quorvel.Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time from 0 to 1.</summary>
[Serializable]
public struct GradientAlphaKey(float alpha, float time) : IGradientKey
{
    public float alpha = alpha;
    public float time = time;

    readonly float IGradientKey.Time => time;
}
