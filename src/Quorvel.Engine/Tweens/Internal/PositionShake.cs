using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Shakes a transform about the position it had when the shake started. The shake is a chain of jolts, evenly
/// spaced, <see cref="_vibrato"/> a second: each jolt points roughly opposite the last, turned by up to
/// <see cref="_randomness"/> degrees, so 0 shakes along one line and 180 in any direction. With fade-out the
/// jolts shrink to nothing; the shake always ends exactly at the rest position.
/// </summary>
internal sealed class PositionShake : Tween
{
    readonly Transform _transform;
    readonly bool _local;
    readonly Vector3 _strength;
    readonly int _vibrato;
    readonly float _randomness;
    readonly bool _fadeOut;
    Vector3 _rest;
    /// <summary>Offsets from the rest position at each jolt; the first and last are zero.</summary>
    Vector3[] _jolts = [];

    public PositionShake(Transform transform, bool local, float seconds, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(seconds, Easing.Linear)
    {
        _transform = transform;
        _local = local;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        TargetObject = transform;
        BoundObject = transform;
    }

    private protected override void OnBegin()
    {
        _rest = _local ? _transform.localPosition : _transform.position;
        int segments = Math.Max(2, (int)MathF.Round(_vibrato * DurationSeconds));
        _jolts = new Vector3[segments + 1];
        var axes = new Vector3(_strength.X != 0f ? 1f : 0f, _strength.Y != 0f ? 1f : 0f, _strength.Z != 0f ? 1f : 0f);
        if (axes == Vector3.Zero)
            return;
        var random = Random.Shared;
        var direction = RandomUnit(random, axes);
        for (int i = 1; i < segments; i++)
        {
            float size = _fadeOut ? (float)(segments - i) / segments : 1f;
            _jolts[i] = direction * size * _strength;
            direction = TurnAway(direction, random, axes);
        }
    }

    private protected override void Apply(float eased, bool silent)
    {
        int segments = _jolts.Length - 1;
        float at = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)at, segments - 1);
        var offset = Vector3.Lerp(_jolts[i], _jolts[i + 1], at - i);
        var position = eased >= 1f ? _rest : _rest + offset;
        if (_local)
            _transform.localPosition = position;
        else
            _transform.position = position;
    }

    /// <summary>The opposite of <paramref name="direction"/>, turned by a random angle up to the randomness,
    /// staying on the axes the strength uses (a flat strength shakes in its plane).</summary>
    Vector3 TurnAway(Vector3 direction, Random random, Vector3 axes)
    {
        var back = -direction;
        int axisCount = (int)(axes.X + axes.Y + axes.Z);
        if (_randomness <= 0f || axisCount == 1)
            return back;
        Vector3 turnAxis;
        if (axisCount == 2)
            turnAxis = Vector3.One - axes;
        else
        {
            turnAxis = Vector3.Cross(back, RandomUnit(random, axes));
            if (turnAxis.LengthSquared() < MathUtil.Epsilon)
                turnAxis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            turnAxis = Vector3.Normalize(turnAxis);
        }
        float angle = ((float)random.NextDouble() * 2f - 1f) * _randomness * MathUtil.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(turnAxis, angle)) * axes);
    }

    static Vector3 RandomUnit(Random random, Vector3 axes)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * axes;
            float lengthSquared = v.LengthSquared();
            if (lengthSquared > 0.01f && lengthSquared <= 1f)
                return v / MathF.Sqrt(lengthSquared);
        }
    }
}
