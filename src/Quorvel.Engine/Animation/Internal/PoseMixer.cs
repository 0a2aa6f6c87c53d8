namespace Quorvel.Engine.Internal;

/// <summary>
/// Turns what an animator's layers play into values on its channels: each layer blends its playing and entering
/// states by the transition's progress, layers above the first cover the ones under them by their weight, and
/// the values the clips touch are written to the objects.
/// </summary>
internal sealed class PoseMixer(AnimatorBinding binding)
{
    readonly float[] _sum = new float[binding.ChannelCount];
    readonly float[] _weights = new float[binding.ChannelCount];
    readonly float[] _values = new float[binding.ChannelCount];
    readonly bool[] _animated = new bool[binding.ChannelCount];
    readonly float[] _sample = new float[binding.ChannelCount];
    readonly bool[] _sampled = new bool[binding.ChannelCount];

    public void Write(LayerPlayback[] layers)
    {
        Array.Clear(_animated);
        var rest = binding.Rest;
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            if (layer.Current < 0)
                continue;
            Array.Clear(_sum);
            Array.Clear(_weights);
            float blend = layer.Blend;
            Sample(layer, layer.Current, layer.Time, 1f - blend);
            if (layer.Next >= 0)
                Sample(layer, layer.Next, layer.NextTime, blend, alignWithSum: blend < 1f);
            float weight = l == 0 ? 1f : layer.Weight;
            if (weight >= 1f)
            {
                for (int ch = 0; ch < _values.Length; ch++)
                {
                    if (_weights[ch] <= 0f)
                        continue;
                    // A value only one of two blended states animates takes that state's value, not half of it.
                    _values[ch] = _sum[ch] / _weights[ch];
                    _animated[ch] = true;
                }
                continue;
            }
            for (int ch = 0; ch < _values.Length; ch++)
            {
                if (_weights[ch] <= 0f)
                    continue;
                _sample[ch] = _sum[ch] / _weights[ch];
                _sampled[ch] = true;
            }
            AlignQuaternions(_sample, _sampled, _values, _animated, rest);
            for (int ch = 0; ch < _values.Length; ch++)
            {
                if (!_sampled[ch])
                    continue;
                _sampled[ch] = false;
                float under = _animated[ch] ? _values[ch] : rest[ch];
                _values[ch] = under + (_sample[ch] - under) * weight;
                _animated[ch] = true;
            }
        }
        binding.Apply(_values, _animated);
    }

    /// <summary>
    /// q and -q are the same rotation, but blending them component by component passes through nothing; so a
    /// rotation about to be blended is first turned to the same side as the one it blends with.
    /// </summary>
    /// <param name="towardsSet">When given, a group not set in <paramref name="towards"/> is aligned with <paramref name="otherwise"/>.</param>
    void AlignQuaternions(float[] incoming, bool[] present, float[] towards, bool[]? towardsSet = null, float[]? otherwise = null)
    {
        foreach (var g in binding.QuaternionGroups)
        {
            if (!present[g[0]] || !present[g[1]] || !present[g[2]] || !present[g[3]])
                continue;
            var other = towardsSet is not null && !towardsSet[g[0]] ? otherwise! : towards;
            float dot = incoming[g[0]] * other[g[0]] + incoming[g[1]] * other[g[1]] + incoming[g[2]] * other[g[2]] + incoming[g[3]] * other[g[3]];
            if (dot >= 0f)
                continue;
            for (int k = 0; k < 4; k++)
                incoming[g[k]] = -incoming[g[k]];
        }
    }

    void Sample(LayerPlayback layer, int stateIndex, float time, float weight, bool alignWithSum = false)
    {
        if (weight <= 0f)
            return;
        var state = layer.Layer.States[stateIndex];
        var curves = state.Clip?.Curves;
        if (curves is null)
            return;
        float t = LayerPlayback.ClipTime(state, time);
        var map = binding.StateChannels[layer.Index][stateIndex];
        if (!alignWithSum || binding.QuaternionGroups.Length == 0)
        {
            for (int i = 0; i < curves.Length; i++)
            {
                int ch = map[i];
                if (ch < 0)
                    continue;
                _sum[ch] += curves[i].Curve.Evaluate(t) * weight;
                _weights[ch] += weight;
            }
            return;
        }
        for (int i = 0; i < curves.Length; i++)
        {
            int ch = map[i];
            if (ch < 0)
                continue;
            _sample[ch] = curves[i].Curve.Evaluate(t);
            _sampled[ch] = true;
        }
        AlignQuaternions(_sample, _sampled, _sum);
        for (int i = 0; i < curves.Length; i++)
        {
            int ch = map[i];
            if (ch < 0 || !_sampled[ch])
                continue;
            _sampled[ch] = false;
            _sum[ch] += _sample[ch] * weight;
            _weights[ch] += weight;
        }
    }
}
