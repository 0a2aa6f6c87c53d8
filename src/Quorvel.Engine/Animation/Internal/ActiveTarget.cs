namespace Quorvel.Engine.Internal;

/// <summary>An object's own active state: active while the value is above one half.</summary>
internal sealed class ActiveTarget(GameObject target) : ChannelTarget(1)
{
    public override float Read(int slot) => target.activeSelf ? 1f : 0f;

    public override void Apply(float[] values, bool[] animated)
    {
        int ch = Channels[0];
        if (ch < 0 || !animated[ch] || target.IsDestroyed)
            return;
        bool active = values[ch] > 0.5f;
        if (target.activeSelf != active)
            target.SetActive(active);
    }
}
