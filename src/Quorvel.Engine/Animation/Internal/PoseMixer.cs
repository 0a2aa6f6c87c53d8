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
                Sample(layer, layer.Next, layer.NextTime, blend);
            float weight = l == 0 ? 1f : layer.Weight;
            for (int ch = 0; ch < _values.Length; ch++)
            {
                if (_weights[ch] <= 0f)
                    continue;
                // A value only one of two blended states animates takes that state's value, not half of it.
                float v = _sum[ch] / _weights[ch];
                if (weight < 1f)
                {
                    float under = _animated[ch] ? _values[ch] : rest[ch];
                    v = under + (v - under) * weight;
                }
                _values[ch] = v;
                _animated[ch] = true;
            }
        }
        binding.Apply(_values, _animated);
    }

    void Sample(LayerPlayback layer, int stateIndex, float time, float weight)
    {
        if (weight <= 0f)
            return;
        var state = layer.Layer.States[stateIndex];
        var curves = state.Clip?.Curves;
        if (curves is null)
            return;
        float t = LayerPlayback.ClipTime(state, time);
        var map = binding.StateChannels[layer.Index][stateIndex];
        for (int i = 0; i < curves.Length; i++)
        {
            int ch = map[i];
            if (ch < 0)
                continue;
            _sum[ch] += curves[i].Curve.Evaluate(t) * weight;
            _weights[ch] += weight;
        }
    }
}
