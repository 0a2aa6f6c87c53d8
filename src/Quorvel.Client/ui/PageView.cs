/*
 * Runs two separate movers from one Update. For the pager, Awake measures the page positions once,
 * then pageTo and OnEndDrag choose a page, raise OnPageChanged if it differs from the current one,
 * and either jump there or set a target that Update glides to while no drag is on. For the
 * scrollbar, OnPointerUp and OnButtonClick pick a stop that Update eases towards. The scrollbar
 * half does not touch the page index.
 */
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Turns a horizontal scroll view into a pager that glides to the page nearest to where a drag ends; separately,
/// drives a scrollbar to five fixed stops.
/// </summary>
[ScriptVisible]
public class PageView : Behaviour, IBeginDragHandler, IEndDragHandler
{
    const float StopSmoothTime = 0.2f;
    const float StopArrival = 0.01f;

    public Action<int>? OnPageChanged;
    /// <summary>Speed of the glide to a page.</summary>
    public float smooting = 4f;
    /// <summary>How far the drag's travel carries the page choice beyond where it ends.</summary>
    public float sensitivity;
    public Scrollbar? m_Scrollbar;

    ScrollRect? _scroll;
    Scrollbar? _hookedScrollbar;
    readonly List<float> posList = new();
    /// <summary>
    /// -1 means no page has been chosen, so the first choice raises OnPageChanged even for page 0.
    /// </summary>
    int currentPageIndex = -1;
    float targethorizontal;
    bool isDrag;
    bool stopMove = true;
    /// <summary>
    /// Seconds the current glide has run, not a clock reading; a new glide starts it again from 0.
    /// </summary>
    float startTime;
    float startDragHorizontal;
    float mTargetValue;
    bool mNeedMove;
    float mMoveSpeed;

    /// <summary>The normalised horizontal position of each page.</summary>
    public IReadOnlyList<float> pagePositions => posList;

    public int currentPage => currentPageIndex;

    protected override void Awake()
    {
        _scroll = GetComponent<ScrollRect>();
        if (_scroll?.content is not { } content)
        {
            GLog.LogError($"PageView {name}: no scroll view with a content on the object; it pages nothing");
            return;
        }
        float c = content.rect.width, w = ((RectTransform)transform).rect.width;
        int count = content.childCount;
        for (int i = 0; i < count; i++)
        {
            // A page's position is its offset divided by the scrollable distance c - w: four pages
            // of 100 in a view of 100 give 0, 100/300 = 0.33, 0.67 and 1. When the content is no
            // wider than the view that divisor would be zero or negative, so the pages are spread
            // evenly instead.
            if (i == 0)
                posList.Add(0f);
            else if (i == count - 1)
                posList.Add(1f);
            else
                posList.Add(c > w ? w * i / (c - w) : i / (float)(count - 1));
        }
    }

    /// <summary>The scrollbar tells the pager when it is let go; it may be set or changed after wake.</summary>
    void HookScrollbar()
    {
        // Update calls this every frame, so a scrollbar that is already hooked leaves here; a
        // replaced one is picked up at the next Update.
        if (m_Scrollbar is null || ReferenceEquals(m_Scrollbar, _hookedScrollbar) || !IsAlive(m_Scrollbar))
            return;
        _hookedScrollbar = m_Scrollbar;
        (m_Scrollbar.GetComponent<ScrollbarRelease>() ?? m_Scrollbar.gameObject.AddComponent<ScrollbarRelease>()).pageView = this;
    }

    public void pageTo(int index, bool bmove)
    {
        if (bmove)
        {
            stopMove = false;
            startTime = 0f;
        }
        if (index < 0 || index >= posList.Count)
            return;
        if (bmove)
            targethorizontal = posList[index];
        else if (_scroll is not null)
            _scroll.horizontalNormalizedPosition = posList[index];
        // The index is stored before the callback runs, so a handler that reads currentPage sees
        // the new page. Asking for the current page again still moves the view but raises nothing.
        if (index != currentPageIndex)
        {
            currentPageIndex = index;
            WidgetCallbacks.Invoke(OnPageChanged, index, this, "OnPageChanged");
        }
    }

    public void OnBeginDrag(PointerEventData? eventData)
    {
        isDrag = true;
        startDragHorizontal = Position;
    }

    public void OnEndDrag(PointerEventData? eventData)
    {
        float p = Position;
        // Projects the drag onward before judging: from 0.2 to 0.4 with sensitivity 0.5 gives 0.4
        // + 0.2 * 0.5 = 0.5. With sensitivity 0 the release point itself decides.
        float q = Math.Clamp(p + (p - startDragHorizontal) * sensitivity, 0f, 1f);
        int nearest = 0;
        for (int i = 1; i < posList.Count; i++)
        {
            // The strict comparison leaves a tie with the lower page.
            if (MathF.Abs(posList[i] - q) < MathF.Abs(posList[nearest] - q))
                nearest = i;
        }
        if (posList.Count > 0)
        {
            if (nearest != currentPageIndex)
            {
                currentPageIndex = nearest;
                WidgetCallbacks.Invoke(OnPageChanged, nearest, this, "OnPageChanged");
            }
            targethorizontal = posList[nearest];
        }
        isDrag = false;
        startTime = 0f;
        stopMove = false;
    }

    /// <summary>The scrollbar was let go: it moves to the nearest of its five stops.</summary>
    public void OnPointerUp()
    {
        float v = m_Scrollbar?.value ?? 0f;
        // The limits lie midway between stops, and a value exactly on one goes to the lower stop:
        // 0.3 and 0.375 both give 0.25.
        mTargetValue = v <= 0.125f ? 0f : v <= 0.375f ? 0.25f : v <= 0.625f ? 0.5f : v <= 0.875f ? 0.75f : 1f;
        mMoveSpeed = 0f;
        mNeedMove = true;
    }

    /// <summary>Moves the scrollbar to stop 1 to 5.</summary>
    public void OnButtonClick(int value)
    {
        switch (value)
        {
            case 1: mTargetValue = 0f; break;
            case 2: mTargetValue = 0.25f; break;
            case 3: mTargetValue = 0.5f; break;
            case 4: mTargetValue = 0.75f; break;
            case 5: mTargetValue = 1f; break;
            default: Log.Error("!!!!!"); break;
        }
        mMoveSpeed = 0f;
        mNeedMove = true;
    }

    float Position => _scroll?.horizontalNormalizedPosition ?? 0f;

    protected override void Update()
    {
        HookScrollbar();
        if (!isDrag && !stopMove && _scroll is not null)
        {
            startTime += Time.deltaTime;
            // The share of the remaining distance covered per frame grows with time. At smooting 4
            // it reaches 1 after 0.25 seconds, when the step covers all that is left and the glide
            // ends.
            float k = startTime * smooting;
            float p = _scroll.horizontalNormalizedPosition;
            _scroll.horizontalNormalizedPosition = p + Math.Clamp(k, 0f, 1f) * (targethorizontal - p);
            if (k >= 1f)
                stopMove = true;
        }
        if (mNeedMove && m_Scrollbar is not null)
        {
            float v = m_Scrollbar.value;
            // SmoothDamp only approaches its target, so close to it the exact value is written and
            // the move ends.
            if (MathF.Abs(v - mTargetValue) < StopArrival)
            {
                m_Scrollbar.value = mTargetValue;
                mNeedMove = false;
            }
            else
            {
                m_Scrollbar.value = MathUtil.SmoothDamp(v, mTargetValue, ref mMoveSpeed, StopSmoothTime, float.PositiveInfinity, Time.deltaTime);
            }
        }
    }
}
