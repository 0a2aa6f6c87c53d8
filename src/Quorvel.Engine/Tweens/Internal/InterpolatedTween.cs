namespace Quorvel.Engine.Internal;

/// <summary>The interpolation shared by every value tween; subclasses only read and write the value.</summary>
internal abstract class InterpolatedTween<T, TMath>(T end, float seconds) : ValueTween<T>(end, seconds)
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private protected override void OnBegin()
    {
        if (!HasStartOverride)
            StartField = ReadValue();
        EndField = IsRelative ? TMath.Offset(StartField, RequestedEnd) : TMath.Toward(StartField, RequestedEnd);
        // A sequence has already placed its tweens by their durations, so speed is only read outside one.
        if (IsSpeedBased && Parent is null)
        {
            float speed = DurationSeconds;
            DurationSeconds = speed > 0f ? TMath.Distance(StartField, EndField) / speed : 0f;
        }
    }

    private protected override void Apply(float eased, bool silent)
    {
        // The exact ends, so a finished tween lands on its end value without float error.
        T value = eased == 1f ? EndField : eased == 0f ? StartField : TMath.Interpolate(StartField, EndField, eased);
        WriteValue(value);
    }
}
