namespace Quorvel.Engine;

/// <summary>A tween of one value from a start to an end. The start is the value at the moment the tween starts,
/// unless <see cref="StartingFrom"/> gave one.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    internal T StartField;
    internal T EndField;
    /// <summary>The end (or, relative, the change) the caller asked for; the real end is worked out at start.</summary>
    internal T RequestedEnd;
    internal bool HasStartOverride;
    internal bool IsRelative;
    internal bool IsSpeedBased;

    private protected ValueTween(T end, float seconds) : base(seconds, Easing.OutQuad)
    {
        RequestedEnd = end;
        EndField = end;
    }

    /// <summary>The value at the start (read when the tween starts).</summary>
    public T StartValue => StartField;

    /// <summary>The value at the end (for a relative tween, known once it has started).</summary>
    public T EndValue => EndField;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once so the
    /// old value does not flash during a delay.</summary>
    public ValueTween<T> StartingFrom(T value)
    {
        if (HasStarted || IsKilled)
            return this;
        HasStartOverride = true;
        StartField = value;
        if (!IsWriteTargetGone)
            WriteValue(value);
        return this;
    }

    /// <summary>Reads the end value as a change from the start value.</summary>
    public ValueTween<T> AsRelative()
    {
        if (!HasStarted)
            IsRelative = true;
        return this;
    }

    /// <summary>Reads the seconds given as a speed instead: units per second (degrees per second for rotations).
    /// Not used inside sequences, which place their tweens by duration.</summary>
    public ValueTween<T> AsSpeed()
    {
        if (!HasStarted)
            IsSpeedBased = true;
        return this;
    }

    private protected bool IsWriteTargetGone => BoundObject is not null && BoundObject.IsDestroyed;

    private protected abstract T ReadValue();

    private protected abstract void WriteValue(T value);
}
