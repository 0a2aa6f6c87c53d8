/*
 * Scroll pools show a long list with a few cards, and these tests follow which indices get a card,
 * in what order and where. `Pool<T>` builds the view, content and template, `InitPool` supplies
 * the count and the fill function, and a host step lets the first setup run. `Scroll` then moves
 * the content and raises the scroll event by hand. `Fill` notes each index in `_filled`, which
 * together with `GetCurView` tells newly filled cards from those that were kept.
 */
using System.Numerics;
using Quorvel.Client.Tests.boot;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.ui;

/// <summary>
/// xUnit creates a new instance for each test, so host, log, canvas and the list of filled indices
/// start fresh.
/// </summary>
public sealed class ScrollPoolTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogRecorder _log = new();
    readonly RectTransform _canvas;
    readonly List<int> _filled = [];

    public ScrollPoolTests()
    {
        Log.EchoToConsole = false;
        _canvas = (RectTransform)new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).transform;
        // One frame runs with only the canvas present, before a test builds its pool.
        _host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>A 400 × 500 view with a scroll view, its content and a 100 × 100 card template, and a pool of type T over them.</summary>
    T Pool<T>(bool withScrollView = true, bool active = true) where T : ScrollPool
    {
        var view = new GameObject("View", typeof(RectTransform));
        var viewRect = (RectTransform)view.transform;
        viewRect.SetParent(_canvas, false);
        viewRect.sizeDelta = new Vector2(400, 500);
        var content = (RectTransform)new GameObject("Content", typeof(RectTransform)).transform;
        content.SetParent(viewRect, false);
        // Both anchors are at the top left corner, so the content keeps its own size and its
        // position is measured from there. The height starts at 0 because the pool has to set it
        // from the number of items.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.sizeDelta = new Vector2(400, 0);
        if (withScrollView)
        {
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content;
            // Unrestricted movement keeps the scroll view from pulling the content back into
            // bounds, so a position set by a test stays as it is.
            scroll.movementType = ScrollRect.MovementType.Unrestricted;
        }
        var card = new GameObject("Card", typeof(RectTransform));
        ((RectTransform)card.transform).SetParent(viewRect, false);
        ((RectTransform)card.transform).sizeDelta = new Vector2(100, 100);
        var host = new GameObject("Pool");
        // The object is inactive while the component is added and its fields are filled, so the
        // pool does not start with empty references. A test that passes `active: false` gets it
        // still inactive.
        host.SetActive(false);
        var pool = host.AddComponent<T>();
        pool.scrollRect = viewRect;
        pool.scrollList = content;
        pool.prefab = card;
        host.SetActive(active);
        return pool;
    }

    void Fill(int index, GameObject card) => _filled.Add(index);

    /// <summary>
    /// Moves the content first and raises the event second, since the listener looks at the
    /// content. The event's argument is the same zero for any position, so the pool cannot be
    /// relying on it. It needs a pool built with a scroll view.
    /// </summary>
    void Scroll(ScrollPool pool, float x, float y)
    {
        pool.scrollList!.anchoredPosition = new Vector2(x, y);
        pool.scrollRect!.GetComponent<ScrollRect>()!.onValueChanged.Invoke(Vector2.Zero);
    }

    [Fact]
    public void A_vertical_pool_keeps_the_cards_that_fit_plus_the_partial_ones_and_sizes_its_content()
    {
        var pool = Pool<VerticalScrollPool>();
        pool.spacing = 10;
        pool.InitPool(20, Fill);
        _host.Step();

        // Cards repeat every 110 units, so 500 / 110 = 4.5 means five are at least partly in view
        // at rest, and a sixth is needed once the list is scrolled partway. Indices start at 1,
        // which puts card 3 at -2 × 110 = -220.
        Assert.Equal([1, 2, 3, 4, 5, 6], pool.GetCurView());
        Assert.Equal([1, 2, 3, 4, 5, 6], _filled);
        Assert.Equal(100 + 110 * 19, pool.scrollList!.rect.height);
        var third = pool.scrollList.Find("obj[3]") as RectTransform;
        Assert.Equal(new Vector2(0, -220), third!.anchoredPosition);
    }

    [Fact]
    public void Scrolling_several_cards_in_one_event_moves_the_window_one_index_at_a_time()
    {
        var pool = Pool<VerticalScrollPool>();
        pool.spacing = 10;
        pool.InitPool(20, Fill);
        _host.Step();
        _filled.Clear();

        // 550 is five cards of 110, so the window starts at 6. Card 6 was already showing and is
        // not filled again; only 7 to 11 are, in order. Six children afterwards mean that the old
        // cards were reused.
        Scroll(pool, 0, 550);

        Assert.Equal([6, 7, 8, 9, 10, 11], pool.GetCurView());
        Assert.Equal([7, 8, 9, 10, 11], _filled);
        Assert.Equal(6, pool.scrollList!.childCount);
    }

    [Fact]
    public void Fewer_items_than_the_pool_holds_all_get_cards_and_scrolling_changes_nothing()
    {
        var pool = Pool<HorizontalScrollPool>();
        pool.InitPool(3, Fill);
        _host.Step();
        Scroll(pool, -300, 0);
        Assert.Equal([1, 2, 3], _filled);
        Assert.Equal([1, 2, 3], pool.GetCurView());
    }

    [Fact]
    public void A_target_index_puts_the_top_of_its_card_at_the_top_of_the_view_as_far_as_the_content_allows()
    {
        var pool = Pool<VerticalScrollPool>();
        pool.spacing = 10;
        pool.locationOffset = -5;
        pool.InitPool(20, Fill, 5);
        _host.Step();
        // Card 5 starts at 4 × 110 = 440, and the offset of -5 makes it 435.
        Assert.Equal(435f, pool.scrollList!.anchoredPosition.Y);

        // Card 20 would need 19 × 110 - 5 = 2085, but the content is 2190 high and the view 500,
        // so the position stops at 1690. A target of 0 names no card and leaves the position
        // alone. Neither call needs a step, because the pool is already set up.
        pool.InitPool(20, Fill, 20);
        Assert.Equal(2190f - 500f, pool.scrollList.anchoredPosition.Y);
        pool.InitPool(20, Fill, 0);
        Assert.Equal(2190f - 500f, pool.scrollList.anchoredPosition.Y);
    }

    /// <summary>
    /// `InitPool` on an inactive object only stores the count and the function; nothing is filled
    /// until the object is enabled and a frame has run.
    /// </summary>
    [Fact]
    public void A_pool_on_an_inactive_object_keeps_the_data_and_sets_up_when_enabled()
    {
        var pool = Pool<VerticalScrollPool>(active: false);
        pool.InitPool(4, Fill);
        _host.Step();
        Assert.Empty(_filled);

        pool.gameObject.SetActive(true);
        _host.Step();
        Assert.Equal([1, 2, 3, 4], _filled);
    }

    /// <summary>
    /// Hiding the object breaks off the setup that was waiting for the end of the frame, so
    /// enabling it has to start that setup again.
    /// </summary>
    [Fact]
    public void A_pool_hidden_before_its_first_frame_ended_still_sets_up_when_shown_again()
    {
        // As a page of tabs is built and then hidden in the same frame.
        var pool = Pool<VerticalScrollPool>();
        pool.InitPool(4, Fill);
        pool.gameObject.SetActive(false);
        _host.Step();
        Assert.Empty(_filled);

        pool.gameObject.SetActive(true);
        _host.Step();
        Assert.Equal([1, 2, 3, 4], _filled);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_names_cards_by_row_and_column()
    {
        var pool = Pool<GridScrollPool>();
        pool.spacing = new Vector2(10, 10);
        pool.InitPool(10_000, Fill);
        _host.Step();

        // Three columns need 3 × 100 + 2 × 10 = 320 of the 400 units, while four would need 430.
        // Six rows of three make 18 cards. Index 5 is row 2, column 2, at (110, -110), and 10,000
        // items fill 3334 rows, the last one only partly.
        Assert.Equal(3, pool.column);
        Assert.Equal(18, pool.GetCurView().Length);
        var fifth = (RectTransform)pool.scrollList!.Find("obj[2][2]")!;
        Assert.Equal(new Vector2(110, -110), fifth.anchoredPosition);
        Assert.Equal(3334 * 100 + 3333 * 10, pool.scrollList.rect.height);

        // 1100 is ten rows of 110, so the first index in view is 10 × 3 + 1 = 31.
        Scroll(pool, 0, 1100);
        Assert.Equal(31, pool.GetCurView()[0]);
    }

    [Fact]
    public void Without_a_scroll_view_the_cards_show_and_the_missing_view_is_logged()
    {
        var pool = Pool<VerticalScrollPool>(withScrollView: false);
        pool.InitPool(2, Fill);
        _host.Step();
        Assert.Equal([1, 2], _filled);
        // Compares with the whole logged message, so the expected text has to match it letter for
        // letter, spelling included.
        Assert.Contains("Can not find componenet <ScrollRect> in gameObject 'scrollRect'", _log.Errors);
    }

    /// <summary>
    /// The exception is caught per card: card 3 is still filled after card 2 fails, and the log
    /// entry names the index along with the message.
    /// </summary>
    [Fact]
    public void A_raising_fill_function_is_logged_and_the_other_cards_still_fill()
    {
        var pool = Pool<VerticalScrollPool>();
        pool.InitPool(3, (i, card) => { if (i == 2) throw new InvalidOperationException("bad card"); _filled.Add(i); });
        _host.Step();
        Assert.Equal([1, 3], _filled);
        Assert.Contains(_log.Errors, e => e.Contains("index 2") && e.Contains("bad card"));
    }
}
