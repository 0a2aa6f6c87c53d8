namespace Quorvel.Engine.Internal;

/// <summary>A value tween through a getter and a setter supplied by the caller.</summary>
internal sealed class DelegateTween<T, TMath>(Func<T> getter, Action<T> setter, T end, float seconds)
    : InterpolatedTween<T, TMath>(end, seconds)
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private protected override T ReadValue() => getter();

    private protected override void WriteValue(T value) => setter(value);
}
