namespace Quorvel.Engine.Internal;

/// <summary>
/// A value tween of a property of an owner object through accessors that take the owner, so the accessors can be
/// static lambdas and making the tween allocates nothing but the tween. The owner is the tween's target; an
/// engine-object owner stops the tween when it is destroyed.
/// </summary>
internal sealed class PropertyTween<TOwner, T, TMath> : InterpolatedTween<T, TMath>
    where TOwner : class
    where T : struct
    where TMath : struct, IValueMath<T>
{
    readonly TOwner _owner;
    readonly Func<TOwner, T> _getter;
    readonly Action<TOwner, T> _setter;

    public PropertyTween(TOwner owner, Func<TOwner, T> getter, Action<TOwner, T> setter, T end, float seconds)
        : base(end, seconds)
    {
        _owner = owner;
        _getter = getter;
        _setter = setter;
        TargetObject = owner;
        BoundObject = owner as EngineObject;
    }

    private protected override T ReadValue() => _getter(_owner);

    private protected override void WriteValue(T value) => _setter(_owner, value);
}
