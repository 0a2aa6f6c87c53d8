using System.Collections;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// One tab of a <see cref="TabGroup"/>: two looks (active and inactive), a script question whether it may be
/// selected, and a short animation of the look it switches to when a click selects it.
/// </summary>
[ScriptVisible]
public class Tab : Behaviour
{
    public GameObject? inactiveGo;
    public GameObject? activeGo;
    public TabGroup? group;
    /// <summary>A click on the active look still asks <see cref="onSelect"/>.</summary>
    public bool allowClickSame;
    /// <summary>Whether the tab may be selected.</summary>
    public Func<bool>? onSelect;
    public Action<bool>? onValueChanged;

    bool _isOn;
    bool needAni;
    FrameAnimation? _inactiveAni;
    FrameAnimation? _activeAni;

    public bool isOn
    {
        get => _isOn;
        set
        {
            SwitchTab(value);
            if (value != _isOn)
            {
                if (needAni)
                    StartCoroutine(SwitchAnimation(value));
                WidgetCallbacks.Invoke(onValueChanged, value, this, "onValueChanged");
            }
            _isOn = value;
        }
    }

    protected override void Start()
    {
        inactiveGo?.GetComponent<Button>()?.onClick.AddListener(OnInactiveClick);
        activeGo?.GetComponent<Button>()?.onClick.AddListener(OnActiveClick);
        group?.AddToGroup(this);
        _inactiveAni = inactiveGo?.GetComponent<FrameAnimation>();
        _activeAni = activeGo?.GetComponent<FrameAnimation>();
    }

    void OnInactiveClick()
    {
        if (!MaySelect())
            return;
        needAni = true;
        try { group?.SelectTab(this); }
        finally { needAni = false; }
    }

    void OnActiveClick()
    {
        if (allowClickSame && onSelect is not null)
            WidgetCallbacks.Ask(onSelect, this, "onSelect");
    }

    bool MaySelect() => onSelect is not null && WidgetCallbacks.Ask(onSelect, this, "onSelect");

    public void SwitchTab(bool value)
    {
        inactiveGo?.SetActive(!value);
        activeGo?.SetActive(value);
    }

    /// <summary>Selects this tab without animation, when the script allows it.</summary>
    public void SetAsCurrent()
    {
        if (MaySelect() && group is not null)
            group.SelectTab(this);
    }

    public void ShowTabSelect() => group?.ShowTabSelect(this);

    IEnumerator SwitchAnimation(bool value)
    {
        if (group is not null)
            group.inAnimationing = true;
        var look = value ? _activeAni : _inactiveAni;
        if (look is not null)
            yield return look.YieldPlay(0f);
        else
            yield return null;
        if (group is not null)
            group.inAnimationing = false;
    }
}
