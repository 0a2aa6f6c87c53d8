using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>
/// The loading screen on "UI/Canvas/booting": version line, title, progress bar with percentage and info line.
/// It binds the start scene's children by path when it is added.
/// </summary>
public sealed class BootScreen : Behaviour
{
    public Image? progress_;
    public Text? version_;
    public Text? title_;
    public Text? value_;
    public Text? info_;

    protected override void Awake()
    {
        if (transform.Find("BG") is RectTransform bg)
        {
            float h = PhoneHelper.UICanvasSize.Y;
            bg.sizeDelta = new Vector2(h, h);
        }
        progress_ = Child<Image>("progress/bar");
        version_ = Child<Text>("version");
        title_ = Child<Text>("progress/title");
        value_ = Child<Text>("progress/value");
        info_ = Child<Text>("progress/info");
        SetTitle("");
        OnProgress(0f, "");

        var special = PrefsHelper.GetString("BootSpecial", "");
        if (special.Length > 0 && transform.Find(special) is not null)
        {
            transform.Find("halloween")?.gameObject.SetActive(true);
            transform.Find("BG")?.gameObject.SetActive(false);
            transform.Find("logo")?.gameObject.SetActive(false);
        }
    }

    T? Child<T>(string path) where T : class => transform.Find(path)?.GetComponent<T>();

    public void SetVersion(string ver)
    {
        if (version_ is not null)
            version_.text = ver;
    }

    public void SetTitle(string title)
    {
        if (title_ is not null)
            title_.text = title;
    }

    /// <summary>Shows a fraction 0..1 as the bar's fill and as "45.7%", with an info line.</summary>
    public void OnProgress(float percent, string info)
    {
        if (info_ is not null)
            info_.text = info;
        if (value_ is not null)
            value_.text = string.Format("{0:0.0}%", percent * 100);
        if (progress_ is not null)
            progress_.fillAmount = percent;
    }
}
