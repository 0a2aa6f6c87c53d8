namespace Quorvel.Engine;

/// <summary>
/// A custom progress curve: maps the tween's time fraction (0 to 1) to the fraction of the change applied.
/// Values outside 0..1 overshoot. Any curve type (an authored animation curve, for one) can implement it.
/// </summary>
public interface IEasingCurve
{
    float Evaluate(float t);
}
