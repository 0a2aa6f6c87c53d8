using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>Plays a registered sound when its UI element is pressed (or, with <see cref="autoPlay"/>, shown).</summary>
[Quorvel.Lua.ScriptVisible]
public class GameSound : Quorvel.Engine.Behaviour, IPointerDownHandler
{
    public static string soundDefineDisable = "SOUND_BUTTON_DISABLE";

    /// <summary>Plays a define; the audio manager sets it up when it starts.</summary>
    public static Action<string>? Play;

    /// <summary>The global mute flag: new sounds end at once without playing.</summary>
    public static bool mute;

    public string soundDefine = string.Empty;
    public bool autoPlay;
    public Button? button;

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        _ = AudioMgr.Instance;
        if (autoPlay)
            PlaySound();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!autoPlay)
            PlaySound();
    }

    public void PlaySound()
    {
        bool interactable = button is null || !button || button.interactable;
        string define = interactable ? soundDefine : soundDefineDisable;
        if (!string.IsNullOrEmpty(define))
            ScriptCallbacks.Invoke(Play, define);
    }
}
