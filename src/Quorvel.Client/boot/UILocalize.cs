using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>
/// Carried by labels and images: when it becomes active it asks the scripts' translation function for the text
/// of its key, or hands its sprite to the scripts' sprite function.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class UILocalize : Behaviour
{
    public string key = string.Empty;
    public bool is_sprite;

    public static Func<string, string>? textLocalizeFunc_;
    public static Action<string, Component>? spriteLocalizeFunc_;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (is_sprite)
        {
            if (GetComponent<Image>() is { } image)
            {
                key = image.sprite?.name ?? string.Empty;
                spriteLocalizeFunc_?.Invoke(key, image);
            }
            return;
        }
        if (textLocalizeFunc_ is null || string.IsNullOrEmpty(key))
            return;
        if (GetComponent<Text>() is { } label)
            label.text = textLocalizeFunc_(key);
        else if (GetComponent<ETextUGUI>() is { } rich)
            rich.text = textLocalizeFunc_(key);
    }

    /// <summary>Forgets both script functions (the host's clean-up before a restart).</summary>
    public static void Clear()
    {
        textLocalizeFunc_ = null;
        spriteLocalizeFunc_ = null;
    }
}
