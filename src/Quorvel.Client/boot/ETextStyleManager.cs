using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>A palette of template labels: fonts, sizes and colours are copied onto other labels by style number.</summary>
public sealed class ETextStyleManager : Behaviour
{
    const float DefaultSize = 24f;

    /// <summary>Templates by style number; entry 0 is never used.</summary>
    public List<ETextUGUI?> fonts = new();
    public List<ETextUGUI?> colors = new();

    public static ETextStyleManager? _instance;

    public static ETextStyleManager? instance => IsAlive(_instance) ? _instance : null;

    protected override void Start() => _instance = this;

    public void Destroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Copies the font and its size (our labels have no separate font or text style to copy).</summary>
    public void ApplyFontStyle(ETextUGUI from, Text to)
    {
        to.font = from.font;
        to.fontSize = from.fontSize;
        if (to is ETextUGUI styled)
            styled.fontStyleID = from.fontStyleID;
    }

    public void ApplyColorStyle(ETextUGUI from, Text to)
    {
        to.color = from.color;
        if (to is ETextUGUI styled)
            styled.colorStyleID = from.colorStyleID;
    }

    /// <summary>The world-space form: a text mesh holds a font, a size and a colour, no styles or gradients.</summary>
    public void ApplyFontStyle(ETextUGUI from, EText to)
    {
        to.font = from.font;
        to.fontSize = from.fontSize;
        to.fontStyleID = from.fontStyleID;
    }

    public void ApplyColorStyle(ETextUGUI from, EText to)
    {
        to.color = from.color;
        to.colorStyleID = from.colorStyleID;
    }

    public static float GetStyleSize(int id)
    {
        if (instance is not { } m)
            return DefaultSize;
        if (id > 0 && id < m.fonts.Count && m.fonts[id] is { } template)
            return template.fontSize;
        Log.Info(string.Format("没有这个Text Style {0}了，请修改代码重新设置。", id));
        return DefaultSize;
    }

    public static Color GetColor(int id)
    {
        if (instance is not { } m)
            return Color.white;
        if (id > 0 && id < m.colors.Count && m.colors[id] is { } template)
            return template.color;
        Log.Info(string.Format("没有这个Color Style {0}了", id));
        return Color.white;
    }

    public static Color GetStyleColor(int id) => GetColor(id);

    public static bool ContainsFont(object? o) => false;

    public static bool ContainsColor(object? o) => false;
}
