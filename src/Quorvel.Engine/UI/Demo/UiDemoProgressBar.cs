using Quorvel.Engine.UI;

namespace Quorvel.Engine.UI.Demo;

/// <summary>Fills the demo's progress bar from empty to full every <see cref="period"/> seconds and shows the percentage.</summary>
public sealed class UiDemoProgressBar : Behaviour
{
    public Image? fill;
    public Text? label;
    public float period = 4f;

    int _shownPercent = -1;

    protected internal override void Update()
    {
        if (fill is null || period <= 0f)
            return;
        float t = Time.time % period / period;
        fill.fillAmount = t;
        int percent = (int)(t * 100f);
        if (label is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            label.text = percent + "%";
        }
    }
}
