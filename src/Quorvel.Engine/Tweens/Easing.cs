namespace Quorvel.Engine;

/// <summary>
/// The shape of a tween's progress over time. "In" starts slow, "Out" ends slow, "InOut" does both.
/// Back overshoots, Elastic springs past the ends, Bounce settles like a dropped ball.
/// </summary>
public enum Easing
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
