using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

public partial class VirtualList
{
    Tween? _glide;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (PassOn(eventData))
            scrollRect!.OnBeginDrag(eventData);
        _glide?.Kill();
        Notify0("OnBeginDrag");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (PassOn(eventData))
            scrollRect!.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (PassOn(eventData))
            scrollRect!.OnEndDrag(eventData);
        if (_listContainer is null)
            return;
        float pos = ContainerPos();
        if (!autoMatchItem || _itemList.Count == 0)
        {
            Notify("OnEndDrag", _GetItemIndexAtPosition(-pos));
            return;
        }
        int f = _GetItemIndexAtPosition(-pos);
        int m = _GetItemIndexAtPosition(-(pos - _itemList[f].size / 2f));
        float target = _GetItemViewPosition(m) + (_isVertical ? -padingHead : padingHead);
        var goal = _isVertical ? new Vector2(0f, target) : new Vector2(target, 0f);
        _glide?.Kill();
        _glide = Tween.Property(this, static l => l.ContainerVector(), static (l, v) => l._ShowContentAt(l._isVertical ? v.Y : v.X, false), goal, 0.5f)
            .WithEasing(Easing.OutCubic);
        Notify("OnEndDrag", m);
    }

    Vector2 ContainerVector() => _listContainer!.anchoredPosition;

    // A scroll view on this same element hears the event system's drag itself; only a drag passed on by a script
    // (one that began on another element) has to be handed to it here, or it would move twice.
    bool PassOn(PointerEventData eventData)
        => scrollRect is not null && !(ReferenceEquals(scrollRect.gameObject, gameObject) && ReferenceEquals(eventData.pointerDrag, gameObject));

    void Notify0(string function)
    {
        try
        {
            _delegate.Action(function);
        }
        catch (Exception e)
        {
            LogScriptFailure(function, e);
        }
    }
}
