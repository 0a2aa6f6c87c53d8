using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client.Internal;

/// <summary>Tells the pager when its scrollbar is let go, so the bar settles on a stop.</summary>
internal sealed class ScrollbarRelease : Behaviour, IPointerUpHandler
{
    public PageView? pageView;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsAlive(pageView))
            pageView!.OnPointerUp();
    }
}
