using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A grayable button with a loading state: its child "loading" (a spinner) replaces its child "box" and
/// the button stops taking presses, unless ads are to be avoided.</summary>
[ScriptVisible]
public class AdButton : GrayableButton
{
    bool _isLoading;
    bool _interactable = true;
    bool _avoidAd;
    GameObject? _loading;
    GameObject? _box;

    protected override void Awake()
    {
        base.Awake();
        _loading = transform.Find("loading")?.gameObject;
        _box = transform.Find("box")?.gameObject;
    }

    public bool isLoading
    {
        get => _isLoading;
        set
        {
            _isLoading = value;
            bool spinning = value && !_avoidAd;
            _loading?.SetActive(spinning);
            _box?.SetActive(!spinning);
            base.interactable = !spinning && _interactable;
        }
    }

    public bool avoidAd
    {
        get => _avoidAd;
        set
        {
            _avoidAd = value;
            isLoading = _isLoading;
        }
    }

    /// <summary>Reads the button's own state; writing asks for presses, which a load in progress still holds off.</summary>
    public override bool interactable
    {
        get => base.interactable;
        set
        {
            _interactable = value;
            base.interactable = value && !_isLoading;
        }
    }
}
