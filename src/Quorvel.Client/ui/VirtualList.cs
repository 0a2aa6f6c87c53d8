using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A scrolling list (or a grid of <see cref="cellCount"/> entries per row) of any length that keeps objects only for
/// the entries in view. The script table bound with <see cref="SetDelegate"/> owns the data: the list asks it for
/// each entry's template name, tag and size, and tells it when an entry gets an object and when it loses it.
/// Objects that leave the view go back to a pool per template name and are reused.
/// </summary>
[ScriptVisible]
public partial class VirtualList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<PrefabInfo> modelList = new();
    public VirtualListLayoutType layoutType = VirtualListLayoutType.Horizontal;
    public float padingHead;
    public float padingTail;
    /// <summary>Gap between rows, along the axis.</summary>
    public float spacing;
    /// <summary>Entries per row; a grid when above 1.</summary>
    public int cellCount = 1;
    /// <summary>Gap between the entries of a row, across the axis.</summary>
    public float cellSpacing;
    public bool useMask = true;
    public bool fitSize;
    public Vector2 maxSize;
    /// <summary>After a drag, glide so that an entry lines up with the leading edge.</summary>
    public bool autoMatchItem;
    /// <summary>Edge softness of the mask, in pixels.</summary>
    public Vector2 softness = new(15f, 15f);
    public string emptyString = "List is empty!";
    public GameObject? emptyTipTextPrefeb;

    bool _isVertical;
    RectTransform? _viewport;
    RectTransform? _listContainer;
    RectTransform? _recycledItemViewContainer;
    readonly Dictionary<string, PrefabInfo> _prefabMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, Stack<GameObject>> _recycledObjectPoolMap = new(StringComparer.Ordinal);
    string _defaultPrefabName = "";
    readonly List<ListItem> _itemList = new();
    float _totalSize;
    float _viewSize;
    readonly LuaTableDelegate _delegate = new();
    ScrollRect? scrollRect;
    int _activeItemStartIndex = -1;
    int _activeItemEndIndex = -1;
    bool _hasCalListRange;
    int _listLen;
    GameObject? emptyTipTextObject;

    /// <summary>The number of entries.</summary>
    public int Count => _itemList.Count;

    /// <summary>
    /// Adds an entry template. Before the list wakes it joins <see cref="modelList"/>; afterwards it is laid out and
    /// pooled at once. Scripts that build a list use this, since they cannot reach the list's own methods.
    /// </summary>
    public void AddTemplate(GameObject model)
    {
        var info = new PrefabInfo(0, model);
        modelList.Add(info);
        if (_listContainer is null)
            return;
        model.transform.SetParent(transform, true);
        RegisterTemplate(info);
    }

    /// <summary>Binds the script table whose functions are the list's callbacks (replacing the previous one).</summary>
    public void SetDelegate(LuaTable? luaTab) => _delegate.Bind(luaTab);

    /// <summary>Sets the number of entries and rebuilds: every entry is described again and every visible one enters.</summary>
    public void Fill(int listLength, bool keepPosition)
    {
        if (!Built())
            return;
        if (listLength < 0)
        {
            GLog.LogError($"VirtualList {name}: a length of {listLength} was given; showing an empty list");
            listLength = 0;
        }
        _listLen = listLength;
        if (!_hasCalListRange)
            CalListPosRange();
        scrollRect!.StopMovement();
        for (int i = _itemList.Count - 1; i >= 0; i--)
        {
            Recycle(_itemList[i]);
            if (i >= listLength)
                _itemList.RemoveAt(i);
        }
        for (int i = 0; i < listLength; i++)
        {
            if (i == _itemList.Count)
                _itemList.Add(new ListItem());
            var item = _itemList[i];
            item.index = i;
            Describe(item);
        }
        _RecalPos(0);
        float target = 0f;
        if (keepPosition)
        {
            float pos = ContainerPos();
            target = _isVertical ? MathF.Max(0f, MathF.Min(pos, _totalSize - _viewSize)) : MathF.Min(0f, MathF.Max(pos, _viewSize - _totalSize));
        }
        _activeItemStartIndex = _activeItemEndIndex = -1;
        _ShowContentAt(target, false);
        UpdateEmptyTip(listLength);
    }

    public void ResetPosForChanged()
    {
        if (_listContainer is not null)
            Fill(_listLen, true);
    }

    /// <summary>Inserts one entry at <paramref name="index"/> (0 to the count; anything else is ignored).</summary>
    public void Insert(int index)
    {
        if (!Built() || index < 0 || index > _itemList.Count)
            return;
        var item = new ListItem { index = index };
        Describe(item);
        _itemList.Insert(index, item);
        // The entries after it moved one place on: so did the active range.
        if (index < _activeItemStartIndex) _activeItemStartIndex++;
        if (index <= _activeItemEndIndex) _activeItemEndIndex++;
        _RecalPos(index);
        _ShowContentAt(ContainerPos(), true);
    }

    /// <summary>Removes the entry at <paramref name="index"/>; its object goes back to its pool without a leave notice.</summary>
    public void Remove(int index)
    {
        if (!Built() || index < 0 || index >= _itemList.Count)
            return;
        Recycle(_itemList[index]);
        _itemList.RemoveAt(index);
        if (index < _activeItemStartIndex) _activeItemStartIndex--;
        if (index <= _activeItemEndIndex) _activeItemEndIndex--;
        _RecalPos(index);
        _ShowContentAt(ContainerPos(), true);
    }

    /// <summary>Every object goes back to its pool and the list is emptied; the pools stay (see <see cref="ClearPool"/>).</summary>
    public void Clear(bool destroyPool)
    {
        foreach (var item in _itemList)
            Recycle(item);
        _itemList.Clear();
        _activeItemStartIndex = _activeItemEndIndex = -1;
        _totalSize = 0f;
        if (_listContainer is not null)
            _SetContainerSize(0f);
    }

    /// <summary>Destroys every pooled object. The templates themselves stay, so the list can still make entries.</summary>
    public void ClearPool()
    {
        foreach (var (prefabName, pool) in _recycledObjectPoolMap)
        {
            var template = _prefabMap.TryGetValue(prefabName, out var info) ? info.model : null;
            bool keptTemplate = false;
            foreach (var go in pool)
            {
                if (ReferenceEquals(go, template))
                    keptTemplate = true;
                else if (IsAlive(go))
                    Destroy(go);
            }
            pool.Clear();
            if (keptTemplate)
                pool.Push(template!);
        }
    }

    /// <summary>Tells the table again about every entry in view.</summary>
    public void UpdateActiveItem()
    {
        for (int i = Math.Max(0, _activeItemStartIndex); i <= _activeItemEndIndex && i < _itemList.Count; i++)
        {
            if (_itemList[i].gameObject is not null)
                Notify("OnItemEnter", _itemList[i]);
        }
    }

    public void UpdateItemContent(int index)
    {
        if (index >= 0 && index < _itemList.Count && _itemList[index].gameObject is not null)
            Notify("OnItemEnter", _itemList[index]);
    }

    public ListItem GetItemByIndex(int index)
    {
        if (index < 0 || index >= _itemList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"the list {name} has {_itemList.Count} entries; there is no entry {index}");
        return _itemList[index];
    }

    public ListItem? GetItemByTag(string tag)
    {
        foreach (var item in _itemList)
        {
            if (item.tag == tag)
                return item;
        }
        return null;
    }

    /// <summary>Shows the list at container position <paramref name="dest"/>, without animation.</summary>
    public void MoveToPos(float dest) => _ShowContentAt(dest, false);

    /// <summary>Scrolls, without animation, so that the entry is at the leading edge (as far as the content allows).</summary>
    public void MoveToItem(int index) => _ShowContentAt(_GetItemViewPosition(index) + (_isVertical ? -padingHead : padingHead), false);

    public int GetItemIndexByContainerPos(float offset) => _GetItemIndexAtPosition(-(ContainerPos() - offset));

    public void ForceUpdateViewSize()
    {
        if (_viewport is not null)
            _viewSize = _isVertical ? _viewport.rect.height : _viewport.rect.width;
    }

    public void ForceRefreshListPosRange()
    {
        _hasCalListRange = false;
        CalListPosRange();
        NotifyRange();
    }

    /// <summary>Sets the empty tip's text; with a tip, also its label at <paramref name="path"/>.</summary>
    public void SetEmptyTipStrKey(string key, string path)
    {
        emptyString = key;
        if (emptyTipTextObject is not null && emptyTipTextObject.transform.Find(path)?.GetComponent<Text>() is { } label)
            label.text = key;
    }

    void UpdateEmptyTip(int listLength)
    {
        if (emptyTipTextPrefeb is null)
            return;
        if (listLength != 0)
        {
            emptyTipTextObject?.SetActive(false);
            return;
        }
        if (emptyTipTextObject is null)
        {
            emptyTipTextObject = Instantiate(emptyTipTextPrefeb, transform, false);
            if (emptyTipTextObject.transform.Find("Text")?.GetComponent<Text>() is { } label)
                label.text = emptyString;
        }
        emptyTipTextObject.SetActive(true);
    }

    bool Built()
    {
        if (_listContainer is not null && scrollRect is not null)
            return true;
        GLog.LogError($"VirtualList {name}: not set up (it needs a scroll view on its element and must have woken)");
        return false;
    }

    protected override void OnDestroy() => ClearPool();
}
