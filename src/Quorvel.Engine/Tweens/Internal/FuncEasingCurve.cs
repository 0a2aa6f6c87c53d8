namespace Quorvel.Engine.Internal;

/// <summary>A plain function used as an easing curve.</summary>
internal sealed class FuncEasingCurve(Func<float, float> curve) : IEasingCurve
{
    public float Evaluate(float t) => curve(t);
}
