namespace Quorvel.Engine;

/// <summary>How a <see cref="ParticleSystem.MinMaxCurve"/> gives its value.</summary>
public enum ParticleSystemCurveMode
{
    Constant,
    Curve,
    /// <summary>Random between two curves, evaluated at the same time.</summary>
    TwoCurves,
    /// <summary>Random between two constants.</summary>
    TwoConstants,
}
