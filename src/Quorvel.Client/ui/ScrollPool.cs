using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A long list of same-sized cards in a scroll view that keeps only as many card objects as fit in the view plus
/// one row. The caller gives the number of data items and a fill function, called whenever a card takes a new data
/// index. Data indexes count from 1. Subclasses supply the geometry.
/// </summary>
[ScriptVisible]
public abstract class ScrollPool : Behaviour
{
    /// <summary>The object carrying the scroll view; its rectangle is the viewport.</summary>
    public RectTransform? scrollRect;
    /// <summary>The content inside the scroll view; cards become its children.</summary>
    public RectTransform? scrollList;
    public GameObject? prefab;
    /// <summary>When false the template itself becomes the first pooled card.</summary>
    public bool keepPrefab = true;
    public Padding padding = new();
    /// <summary>Added to the target scroll position when jumping to an index.</summary>
    public float locationOffset;

    protected Vector2 cardSize;
    protected readonly List<CanvasGroup> pool = new();
    protected readonly Dictionary<int, CanvasGroup> curCards = new();
    protected int curStartIndex = 1;
    protected int userTargetIndex;
    protected int dataNum;
    protected int poolSize;
    protected bool readyBase;
    protected bool readyStart;
    protected bool readyData;
    protected Action<int, GameObject>? userInitFunc;
    protected Action? userInitFinishCb;
    bool _startedOnce;
    readonly Dictionary<int, string> _cardNames = new();
    ScrollRect? _hooked;
    Action<Vector2>? _onScroll;

    public void InitPool(int objNum, Action<int, GameObject>? initFunc) => InitPool(objNum, initFunc, 0);

    public void InitPool(int objNum, Action<int, GameObject>? initFunc, int targetIndex)
    {
        ReleaseAll();
        userInitFunc = initFunc;
        dataNum = Math.Max(0, objNum);
        userTargetIndex = targetIndex;
        readyData = true;
        if (readyBase)
            SetUp();
        else if (gameObject.activeInHierarchy)
            StartCoroutine(StartUp());
    }

    /// <summary>A function called at the end of every set-up.</summary>
    public void OnInitFinish(Action? callback) => userInitFinishCb = callback;

    /// <summary>Forgets the measured set-up, so the next enable or <see cref="InitPool(int, Action{int, GameObject})"/> measures again.</summary>
    public void ReloadConfig()
    {
        readyBase = false;
        Unhook();
    }

    public void SetListAtIndex(int index)
    {
        if (index != 0 && scrollList is not null)
            scrollList.anchoredPosition = GetTargetPos(index);
    }

    /// <summary>The data indexes now in view.</summary>
    public int[] GetCurView()
    {
        var (first, last) = CurrentView();
        return last < first ? [] : Enumerable.Range(first, last - first + 1).ToArray();
    }

    public void SetPadding(int left, int right, int top, int bottom)
        => padding = new Padding { left = left, right = right, top = top, bottom = bottom };

    /// <summary>The name of the card at a data index, made once per set-up: a scrolled pool names cards every few
    /// frames, and a new string each time would be garbage every frame.</summary>
    protected string CardName(int index, string format, int first, int? second = null)
    {
        if (!_cardNames.TryGetValue(index, out var name))
            _cardNames[index] = name = second is int s ? string.Format(format, first, s) : string.Format(format, first);
        return name;
    }

    public virtual void SetListPivot() { }
    public virtual Vector2 GetTargetPos(int index) => Vector2.Zero;
    public virtual void InitListSize(int num) { }
    public virtual int GetStartIndex() => 1;
    public virtual void InitCardPosAndName(int index, GameObject card) { }
    public virtual int GetMaxPoolSize() => 1;

    protected Vector2 ViewSize => scrollRect is null ? Vector2.Zero : new Vector2(scrollRect.rect.width, scrollRect.rect.height);

    protected override void OnEnable()
    {
        // Also when the start-up began but its object went inactive before the frame ended: that stopped the
        // routine, and the pool would otherwise never measure its cards.
        if (!readyBase || !readyStart)
            StartCoroutine(StartUp());
    }

    IEnumerator StartUp()
    {
        if (scrollRect is null || scrollList is null || prefab is null)
            yield break;
        readyBase = true;
        SetListPivot();
        SetListAtIndex(1);
        yield return new WaitForEndOfFrame();
        prefab.SetActive(true);
        var group = prefab.GetComponent<CanvasGroup>() ?? prefab.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var rect = (RectTransform)prefab.transform;
        cardSize = new Vector2(rect.rect.width, rect.rect.height);
        rect.pivot = new Vector2(0f, 1f);
        if (!keepPrefab && !_startedOnce)
        {
            pool.Add(group);
            rect.SetParent(scrollList, false);
        }
        _startedOnce = true;
        readyStart = true;
        SetUp();
    }

    void SetUp()
    {
        if (!readyBase || !readyStart || !readyData)
            return;
        poolSize = GetMaxPoolSize();
        _cardNames.Clear();
        InitListSize(dataNum);
        SetListAtIndex(userTargetIndex);
        curStartIndex = BoundedStart();
        var (first, last) = CurrentView();
        for (int i = first; i <= last; i++)
            InitCard(i);
        Hook();
        if (userInitFinishCb is { } finished)
        {
            try { finished(); }
            catch (Exception e) { LogFailure("the finish function", e); }
        }
    }

    int BoundedStart()
    {
        int s = GetStartIndex();
        int u = dataNum - poolSize + 1;
        return u < s ? u : Math.Max(s, 1);
    }

    (int First, int Last) CurrentView()
        => poolSize < dataNum ? (curStartIndex, curStartIndex + poolSize - 1) : (1, dataNum);

    void InitCard(int index)
    {
        if (!curCards.TryGetValue(index, out var card))
        {
            card = TakeCard();
            var rect = (RectTransform)card.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.sizeDelta = cardSize;
            curCards[index] = card;
        }
        InitCardPosAndName(index, card.gameObject);
        card.transform.SetSiblingIndex(Math.Max(0, index - curStartIndex));
        if (userInitFunc is { } fill)
        {
            try { fill(index, card.gameObject); }
            catch (Exception e) { LogFailure($"the fill function for index {index}", e); }
        }
        card.alpha = 1f;
        card.blocksRaycasts = true;
    }

    CanvasGroup TakeCard()
    {
        if (pool.Count > 0)
        {
            var pooled = pool[0];
            pool.RemoveAt(0);
            return pooled;
        }
        var go = Instantiate(prefab!, scrollList, false);
        if (!go.activeSelf)
            go.SetActive(true);
        return go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
    }

    void ReleaseCard(int index)
    {
        if (!curCards.Remove(index, out var card))
            return;
        card.alpha = 0f;
        card.blocksRaycasts = false;
        card.gameObject.name = "objCached";
        pool.Add(card);
    }

    void ReleaseAll()
    {
        foreach (var index in curCards.Keys.Order().ToArray())
            ReleaseCard(index);
    }

    void OnScrolled(Vector2 _)
    {
        if (poolSize >= dataNum)
            return;
        int target = BoundedStart();
        while (curStartIndex > target)
        {
            ReleaseCard(curStartIndex + poolSize - 1);
            curStartIndex--;
            InitCard(curStartIndex);
        }
        while (curStartIndex < target)
        {
            ReleaseCard(curStartIndex);
            curStartIndex++;
            InitCard(curStartIndex + poolSize - 1);
        }
    }

    void Hook()
    {
        Unhook();
        var scroll = scrollRect!.GetComponent<ScrollRect>();
        if (scroll is null)
        {
            Log.Error("Can not find componenet <ScrollRect> in gameObject 'scrollRect'");
            return;
        }
        scroll.onValueChanged.AddListener(_onScroll ??= OnScrolled);
        _hooked = scroll;
    }

    void Unhook()
    {
        if (_hooked is not null && _onScroll is not null)
            _hooked.onValueChanged.RemoveListener(_onScroll);
        _hooked = null;
    }

    void LogFailure(string what, Exception e)
    {
        string trace = e is LuaScriptException { LuaTraceback: { } tb } ? "\n" + tb : "";
        GLog.LogError($"ScrollPool {name}: {what} failed: {e.Message}{trace}");
    }
}
