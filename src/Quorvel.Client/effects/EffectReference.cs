using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Shows a copy of an effect template under (or, with <see cref="onlyFollowPosition"/>, at) its object while the
/// object is enabled, after an optional delay; the copy is made at the end of the frame and destroyed on disable.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class EffectReference : Behaviour
{
    public GameObject? refer;
    public GameObject? _instance;
    public float delay;
    public bool onlyFollowPosition;
    public bool childrenActive = true;
    /// <summary>A script has asked for a visibility.</summary>
    public bool setChildrenActive;

    Coroutine? _showing;

    /// <summary>The copy, made now when there is none; none (with an error line) without a template.</summary>
    public GameObject? instance
    {
        get
        {
            if (!this)
                throw new InvalidOperationException("EffectReference is null，该对象已经被释放");
            if (refer is null || !refer)
            {
                GLog.LogError(string.Format("EffectReference.refer({0})  is null", name));
                return null;
            }
            if (_instance is null || !_instance)
                Create();
            return _instance;
        }
    }

    public void Create()
    {
        if (refer is null || !refer || (_instance is not null && _instance))
            return;
        var copy = EngineObject.Instantiate(refer);
        if (onlyFollowPosition)
            copy.transform.position = transform.position;
        else
            copy.transform.SetParent(transform, false);
        SetLayer(copy.transform, gameObject.layer);
        copy.SetActive(false);
        _instance = copy;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    public void SetChildrenActive(bool value)
    {
        setChildrenActive = true;
        childrenActive = value;
        if (instance is { } copy)
            copy.SetActive(value);
    }

    protected override void OnEnable() => _showing = StartCoroutine(Show());

    IEnumerator Show()
    {
        yield return new WaitForEndOfFrame();
        Create();
        if (delay >= 0.001f)
            yield return new WaitForSeconds(delay);
        else
            yield return new WaitForEndOfFrame();
        if (_instance is not null && _instance)
        {
            _instance.SetActive(true);
            if (setChildrenActive)
                _instance.SetActive(childrenActive);
        }
    }

    protected override void OnDisable()
    {
        if (_showing is not null)
            StopCoroutine(_showing);
        _showing = null;
        if (_instance is not null && _instance)
            EngineObject.Destroy(_instance);
        _instance = null;
    }
}
