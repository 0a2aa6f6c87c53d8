/*
 * Builds the list's object tree, computes where entries lie and decides which of them hold an
 * object. Awake creates the viewport, pool holder and container, then registers the templates.
 * _RecalPos turns entry sizes into edges, which _GetItemIndexAtPosition searches. Each scroll
 * change runs _ShowContentAt, which compares the new range with the active one and calls Leave and
 * Enter, moving objects between the container and the pools. Content coordinates fall from 0 in a
 * vertical list and rise from 0 in a horizontal one, so edges and container positions have
 * opposite signs.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client;

public partial class VirtualList
{
    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (scrollRect is null)
        {
            GLog.LogError($"VirtualList {name}: the list element has no scroll view; the list stays empty");
            return;
        }
        foreach (var info in modelList)
            info.model?.transform.SetParent(transform, true);
        // Runs backwards because detaching a child shifts the indexes of those after it.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (child.name is "Viewport" or "Recycled Items")
            {
                child.SetParent(null, false);
                Destroy(child.gameObject);
            }
        }
        _viewport = NewRect("Viewport", transform);
        _viewport.anchorMin = Vector2.Zero;
        _viewport.anchorMax = Vector2.One;
        _viewport.offsetMin = _viewport.offsetMax = Vector2.Zero;
        _viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        _recycledItemViewContainer = NewRect("Recycled Items", transform);
        _recycledItemViewContainer.gameObject.SetActive(false);

        // Must be set before the view size is measured, since it picks height or width, and before
        // the container and templates are laid out.
        _isVertical = layoutType == VirtualListLayoutType.Vertical;
        ForceUpdateViewSize();
        _listContainer = NewRect("List Container", _viewport);
        if (useMask && _viewport.GetComponent<RectMask2D>() is null)
            _viewport.gameObject.AddComponent<RectMask2D>().softness = softness;
        LayOutContainer();

        scrollRect.vertical = _isVertical;
        scrollRect.horizontal = !_isVertical;
        scrollRect.content = _listContainer;
        scrollRect.viewport = _viewport;
        // The scroll view has already moved the container when this runs, so the pass takes the
        // position from the container itself.
        scrollRect.onValueChanged.AddListener(_ => _ShowContentAt(ContainerPos(), false));
        if (autoMatchItem)
        {
            scrollRect.movementType = ScrollRect.MovementType.Clamped;
            // Without inertia, the glide started at the end of a drag does not compete with
            // leftover scroll speed.
            scrollRect.inertia = false;
        }
        // Comes last because registering a template parks its model under the recycled container
        // and anchors it by the list's direction.
        foreach (var info in modelList)
            RegisterTemplate(info);
    }

    static RectTransform NewRect(string name, Transform parent)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// Pins the container to the view's top or left edge with its pivot there, so a longer list
    /// grows away from the first entry.
    /// </summary>
    void LayOutContainer()
    {
        var c = _listContainer!;
        var view = _viewport!.rect;
        if (_isVertical)
        {
            c.anchorMin = new Vector2(0f, 1f);
            c.anchorMax = Vector2.One;
            c.pivot = new Vector2(0.5f, 1f);
            c.offsetMin = new Vector2(view.width / 2f, 0f);
            c.offsetMax = new Vector2(-view.width / 2f, 0f);
        }
        else
        {
            c.anchorMin = Vector2.Zero;
            c.anchorMax = new Vector2(0f, 1f);
            c.pivot = new Vector2(0f, 0.5f);
            c.offsetMin = new Vector2(0f, view.height / 2f);
            c.offsetMax = new Vector2(0f, -view.height / 2f);
        }
        c.localPosition = Vector3.Zero;
        c.localRotation = Quaternion.Identity;
        c.localScale = Vector3.One;
    }

    void RegisterTemplate(PrefabInfo info)
    {
        if (info.model is not { } model || model.transform is not RectTransform rect)
        {
            GLog.LogError($"VirtualList {name}: a template is missing or is not a UI element");
            return;
        }
        // Read before the anchors change, because the rectangle depends on them; the offsets below
        // then restore the same width and height.
        float w = rect.rect.width, h = rect.rect.height;
        if (_isVertical)
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.offsetMin = new Vector2(-w / 2f, -h);
            rect.offsetMax = new Vector2(w / 2f, 0f);
        }
        else
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.offsetMin = new Vector2(0f, -h / 2f);
            rect.offsetMax = new Vector2(w, h / 2f);
        }
        info.defaultSize = _isVertical ? h : w;
        if (!_prefabMap.TryAdd(model.name, info))
        {
            GLog.LogError($"VirtualList {name}: two templates are named '{model.name}'; the second is not used");
            return;
        }
        // The template registered last becomes the default for entries whose script gives no name.
        _defaultPrefabName = model.name;
        // The model itself is the first object in its pool, so the first entry to need this
        // template uses the model and later ones get copies.
        Pool(model.name, model);
    }

    /// <summary>Lays out the entries from <paramref name="startIndex"/> on and sizes the container to the content.</summary>
    void _RecalPos(int startIndex)
    {
        // Goes back to the start of the row, so that the entry before startIndex closes the
        // previous row: with 3 per row, 5 becomes 3 and layout resumes from entry 2.
        if (cellCount > 1)
            startIndex = cellCount * (startIndex / cellCount);
        int count = _itemList.Count;
        float dir = _isVertical ? -1f : 1f;
        // Starts from the head padding for the first row, otherwise one gap past the previous row.
        // In a vertical list with head 10, spacing 5 and sizes of 100, entry 0 spans -10 to -110
        // and entry 1 starts at -115.
        float p = startIndex < 1 || startIndex > count ? (_isVertical ? 0f - padingHead : padingHead) : _itemList[startIndex - 1].endPos + dir * spacing;
        for (int i = Math.Max(0, startIndex); i < count; i++)
        {
            var item = _itemList[i];
            item.index = i;
            item.startPos = p;
            item.endPos = p + dir * item.size;
            if (item.gameObject is not null)
                _ResetItemPos(item);
            // Entries of a row share one start position; only the row's last entry moves it on, by
            // its own size.
            if (cellCount <= 1 || (i + 1) % cellCount == 0 || i == count - 1)
                p += dir * (item.size + spacing);
        }
        // Takes back the gap added after the last row. Two such entries with a tail of 10 give 10
        // + 100 + 5 + 100 + 10 = 225.
        if (count > 0)
            p -= dir * spacing;
        _totalSize = MathF.Abs(p + dir * padingTail);
        _SetContainerSize(_totalSize);
    }

    void _SetContainerSize(float size)
    {
        _listContainer!.sizeDelta = _isVertical ? new Vector2(0f, size) : new Vector2(size, 0f);
        if (!fitSize)
            return;
        var own = (RectTransform)transform;
        float bound = _isVertical ? maxSize.Y : maxSize.X;
        // The list shrinks to short content but stops at maxSize: with a bound of 600, content of
        // 450 gives 450 and content of 900 gives 600. Only the longer one may scroll elastically,
        // and not when autoMatchItem is on.
        float fitted = MathF.Min(bound, size);
        own.sizeDelta = _isVertical ? new Vector2(maxSize.X, fitted) : new Vector2(fitted, maxSize.Y);
        scrollRect!.movementType = size > bound
            ? autoMatchItem ? ScrollRect.MovementType.Clamped : ScrollRect.MovementType.Elastic
            : ScrollRect.MovementType.Clamped;
    }

    void _ResetItemPos(ListItem item)
    {
        var rect = (RectTransform)item.gameObject!.transform;
        int cells = Math.Max(1, cellCount);
        float a = _isVertical ? rect.rect.width : rect.rect.height;
        int k = item.index % cells;
        // Centres the row across the axis. Three cells 100 wide with a gap of 10 give c = 110, 0,
        // -110, which is negated for X so they run left to right, and used as is for Y so they run
        // top to bottom.
        float c = (a + cellSpacing) * ((cells - 1) * 0.5f - k);
        rect.anchoredPosition = _isVertical
            ? new Vector2(-c, item.startPos - item.size / 2f)
            : new Vector2(item.startPos + item.size / 2f, c);
    }

    /// <summary>The index of the entry at a content coordinate, by binary search over the trailing edges.</summary>
    int _GetItemIndexAtPosition(float position)
    {
        // Needs trailing edges in list order, which _RecalPos provides. A position in a gap finds
        // the entry after it, one past the end finds the last entry, and an empty list gives 0, so
        // callers must check the count before indexing.
        int start = 0, end = _itemList.Count - 1;
        while (start < end)
        {
            int mid = (start + end) / 2;
            bool later = _isVertical ? position <= _itemList[mid].endPos : position > _itemList[mid].endPos;
            if (later)
                start = mid + 1;
            else
                end = mid;
        }
        return Math.Max(0, start);
    }

    float ContainerPos() => _listContainer is null ? 0f : _isVertical ? _listContainer.anchoredPosition.Y : _listContainer.anchoredPosition.X;

    void SetContainerPos(float pos)
        => _listContainer!.anchoredPosition = _isVertical ? new Vector2(0f, pos) : new Vector2(pos, 0f);

    /// <summary>The container position that puts the entry at the leading edge, as far as the content allows.</summary>
    float _GetItemViewPosition(int index)
    {
        if (_itemList.Count == 0)
            return 0f;
        var item = _itemList[Math.Clamp(index, 0, _itemList.Count - 1)];
        if (_isVertical)
            return item.startPos > 0f ? 0f : MathF.Min(_totalSize - _viewSize, -item.startPos);
        // Stops where the content's end meets the view's end: with a view of 300 and content of
        // 1000, an entry at 800 gives -700 rather than -800.
        return Math.Clamp(-item.startPos, MathF.Min(_viewSize - _totalSize, 0f), 0f);
    }

    /// <summary>The visibility pass: moves the container and lets entries enter and leave the view.</summary>
    void _ShowContentAt(float pos, bool force)
    {
        if (_listContainer is null)
            return;
        SetContainerPos(pos);
        int count = _itemList.Count;
        int s = _GetItemIndexAtPosition(-pos);
        int e = _GetItemIndexAtPosition(_isVertical ? -_viewSize - pos : _viewSize - pos);
        if (cellCount > 1)
        {
            // Widens the range to whole rows: with 3 per row, 4 to 7 becomes 3 to 8, cut at the
            // last entry.
            s = cellCount * (s / cellCount);
            e = Math.Min(count - 1, (e / cellCount + 1) * cellCount - 1);
        }
        // Insert and Remove force the pass, because the range can keep its numbers while a
        // different entry, still without an object, falls inside it.
        if (s != _activeItemStartIndex || e != _activeItemEndIndex || force)
        {
            // Leaving comes first so that the freed objects are in the pools when the entering
            // entries look for one.
            for (int i = _activeItemEndIndex; i >= _activeItemStartIndex; i--)
            {
                if (i >= 0 && i < count && (i < s || i > e))
                    Leave(_itemList[i]);
            }
            for (int i = s; i <= e; i++)
            {
                if (i >= 0 && i < count)
                    Enter(_itemList[i]);
            }
            _activeItemStartIndex = s;
            _activeItemEndIndex = e;
        }
        NotifyRange();
    }

    void Enter(ListItem item)
    {
        // An entry that already has its object is not announced again, so the pass can cover the
        // whole range.
        if (item.gameObject is not null)
            return;
        if (!_prefabMap.TryGetValue(item.prefabName, out var info) || info.model is null)
        {
            GLog.LogError($"VirtualList {name}: entry {item.index} asks for the template '{item.prefabName}', which the list does not have");
            return;
        }
        GameObject go;
        if (_recycledObjectPoolMap.TryGetValue(item.prefabName, out var pool) && pool.Count > 0)
        {
            go = pool.Pop();
            go.SetActive(true);
        }
        else
        {
            go = Instantiate(info.model);
            go.name = info.model.name;
            go.SetActive(true);
        }
        go.transform.SetParent(_listContainer, false);
        // The object is attached and placed before the notice, so the script can fill it in
        // OnItemEnter.
        item.gameObject = go;
        _ResetItemPos(item);
        Notify("OnItemEnter", item);
    }

    void Leave(ListItem item)
    {
        if (item.gameObject is null)
            return;
        // The object is already detached from the entry when OnItemLeave is sent.
        Recycle(item);
        Notify("OnItemLeave", item);
    }

    /// <summary>The entry's object goes back to its template's pool, without a notice.</summary>
    void Recycle(ListItem item)
    {
        // Uses the template name the entry had when it got its object, so Fill must recycle before
        // describing entries again.
        if (item.gameObject is not { } go)
            return;
        item.gameObject = null;
        if (IsAlive(go))
            Pool(item.prefabName, go);
    }

    void Pool(string prefabName, GameObject go)
    {
        if (!_recycledObjectPoolMap.TryGetValue(prefabName, out var pool))
            _recycledObjectPoolMap[prefabName] = pool = new Stack<GameObject>();
        go.SetActive(false);
        go.transform.SetParent(_recycledItemViewContainer, false);
        pool.Push(go);
    }

    /// <summary>The canvas positions of an entry flush with the leading and with the trailing edge of the view.</summary>
    void CalListPosRange()
    {
        if (_viewport is null || !_delegate.HasFunc("OnListPosRange"))
            return;
        var canvas = GameObject.Find("UI/Canvas")?.transform;
        var p = canvas is not null ? canvas.InverseTransformPoint(_viewport.position) : _viewport.position;
        float h = 0f;
        foreach (var info in _prefabMap.Values)
        {
            // Half the extent of one registered template stands for every entry here. With a view
            // of 600 and a template of 100, the two points lie 250 either side of the viewport's
            // position.
            h = info.defaultSize / 2f;
            break;
        }
        ForceUpdateViewSize();
        float v = _viewSize / 2f;
        var first = _isVertical ? new Vector3(p.X, p.Y + v - h, p.Z) : new Vector3(p.X - v + h, p.Y, p.Z);
        var last = _isVertical ? new Vector3(p.X, p.Y - v + h, p.Z) : new Vector3(p.X + v - h, p.Y, p.Z);
        Notify("OnListPosRange", first, last);
        // Set only after a notice was sent; until then each Fill tries again.
        _hasCalListRange = true;
    }
}
