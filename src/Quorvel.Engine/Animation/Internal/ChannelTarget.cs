namespace Quorvel.Engine.Internal;

/// <summary>
/// Something on the animated object tree that some animated values write to (a transform, an object's active
/// state, a material property, a component member). It owns up to a few value slots, each fed by one channel.
/// </summary>
internal abstract class ChannelTarget(int slotCount)
{
    /// <summary>The channel feeding each slot, or -1.</summary>
    public readonly int[] Channels = Enumerable.Repeat(-1, slotCount).ToArray();

    /// <summary>The slot's current value on the object, read once when the animator binds (its rest value).</summary>
    public abstract float Read(int slot);

    /// <summary>Writes the slots whose channels were animated this update; leaves the others as they are.</summary>
    public abstract void Apply(float[] values, bool[] animated);

    protected bool Any(bool[] animated, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            int ch = Channels[i];
            if (ch >= 0 && animated[ch])
                return true;
        }
        return false;
    }

    protected float Pick(float[] values, bool[] animated, int slot, float current)
    {
        int ch = Channels[slot];
        return ch >= 0 && animated[ch] ? values[ch] : current;
    }
}
