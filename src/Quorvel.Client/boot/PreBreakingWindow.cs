/*
 * Clones the message box template, finds the clone's labels and buttons by path, and fills in
 * texts and click callbacks. ShowBreakingWindow makes the window, then a ShowBreackingInfo
 * overload binds the children and adds the listeners. The static list Open gains a window in Awake
 * and loses it in OnDestroy, which lets CloseBreakingWidnow reach the windows without the caller
 * holding them.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>
/// A modal message box cloned from the start scene's template "UI/Canvas/prebreaking": a title, a text and one
/// or two buttons. Listeners accumulate; a click does not close the window, the callbacks do.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class PreBreakingWindow : Behaviour
{
    /// <summary>
    /// Holds the windows whose Awake has run and whose OnDestroy has not.
    /// </summary>
    static readonly List<PreBreakingWindow> Open = new();

    public Transform? _trans;
    public Text? _title;
    public Text? _content;
    public Text? _confirmText;
    public Text? _cancelText;
    public Button? _confirm;
    public Button? _cancel;
    public bool _isInited;

    /// <summary>A fresh window under "UI/Canvas", or none when the template is gone.</summary>
    public static PreBreakingWindow? ShowBreakingWindow()
    {
        var template = GameObject.Find("UI/Canvas/prebreaking");
        var canvas = GameObject.Find("UI/Canvas");
        if (template is null || canvas is null)
            return null;
        var clone = Instantiate(template, canvas.transform, false);
        var window = clone.AddComponent<PreBreakingWindow>();
        clone.SetActive(true);
        return window;
    }

    public static void CloseBreakingWidnow()
    {
        // Loops over a copy, since OnDestroy removes from Open and a list changed during its own
        // foreach throws.
        foreach (var window in Open.ToArray())
        {
            if (IsAlive(window))
                Destroy(window.gameObject);
        }
    }

    public void CloseMe() => Destroy(gameObject);

    protected override void Awake() => Open.Add(this);

    protected override void Start() => Bind();

    protected override void OnDestroy() => Open.Remove(this);

    /// <summary>
    /// Called by Start and by each ShowBreackingInfo overload, because a caller may fill the window
    /// before Start runs. Whichever comes first does the lookup; _isInited turns later calls into
    /// no-ops.
    /// </summary>
    void Bind()
    {
        if (_isInited)
            return;
        _trans = transform;
        _title = Child<Text>("bg/top/Title");
        _content = Child<Text>("Desc/Text");
        _confirmText = Child<Text>("Buttons/Confirm/Text");
        _cancelText = Child<Text>("Buttons/Cancel/Text");
        _confirm = Child<Button>("Buttons/Confirm");
        _cancel = Child<Button>("Buttons/Cancel");
        _isInited = true;
    }

    /// <summary>
    /// Gives null when the path or the component is missing, so users of the bound fields check for
    /// null and skip that part.
    /// </summary>
    T? Child<T>(string path) where T : class => transform.Find(path)?.GetComponent<T>();

    static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    /// <summary>One-button form: the cancel button is hidden.</summary>
    public void ShowBreackingInfo(string title, string content, string buttonText, Action? confirmCallback)
    {
        Bind();
        SetText(_title, title);
        SetText(_content, content);
        SetText(_confirmText, buttonText);
        _cancel?.gameObject.SetActive(false);
        _confirm?.onClick.AddListener(() => confirmCallback?.Invoke());
    }

    public void ShowBreackingInfo(string title, string content, string confirmText, string cancelText, Action? confirmCallback, Action? cancelCallBack)
    {
        Bind();
        SetText(_title, title);
        SetText(_content, content);
        SetText(_confirmText, confirmText);
        SetText(_cancelText, cancelText);
        RefreshWindowOnClick(confirmCallback, cancelCallBack);
    }

    /// <summary>Listeners only; the texts stay as in the template.</summary>
    public void ShowBreackingInfo(Action? confirmCallback, Action? cancelCallBack)
    {
        Bind();
        RefreshWindowOnClick(confirmCallback, cancelCallBack);
    }

    /// <summary>
    /// Does not bind by itself: before Bind has run both buttons are null and the callbacks are not
    /// added. A null callback still adds a listener, which does nothing on a click.
    /// </summary>
    public void RefreshWindowOnClick(Action? confirmCallback, Action? cancelCallBack)
    {
        _confirm?.onClick.AddListener(() => confirmCallback?.Invoke());
        _cancel?.onClick.AddListener(() => cancelCallBack?.Invoke());
    }

    /// <summary>
    /// Call this before giving a reused window new callbacks; otherwise one click runs the old and
    /// the new ones.
    /// </summary>
    public void ClearWindowOnClick()
    {
        _confirm?.onClick.RemoveAllListeners();
        _cancel?.onClick.RemoveAllListeners();
    }

    public void SetContentTextAlign(TextAnchor value)
    {
        if (_content is not null)
            _content.alignment = value;
    }
}
