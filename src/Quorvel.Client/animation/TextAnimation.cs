using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A frame animation of strings on a text label. With <see cref="clockAlign"/> every such label shows the frame
/// that real time since start gives, so they all tick together.
/// </summary>
[ScriptVisible]
public class TextAnimation : FrameAnimation
{
    public Text? text;
    public bool clockAlign;
    public List<string> texts = new();

    /// <summary>Appends a frame (scripts cannot reach the list's own methods) and has the frames counted again.</summary>
    public void AddText(string frame)
    {
        texts.Add(frame);
        ReloadFrame();
    }

    protected override void LoadFrame() => _length = texts.Count;

    protected override void PlayIntervarl()
    {
        int index = (int)fframe;
        if (text is not null && index >= 0 && index < texts.Count)
            text.text = texts[index];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (clockAlign && length > 0f)
            fframe = Time.realtimeSinceStartup * fps % _length;
    }
}
