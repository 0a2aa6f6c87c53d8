using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Widgets;

/// <summary>
/// A frame of a grid pool of cards (4 columns of 100 × 100, 10 apart) being flung: the scroll view's inertia moves
/// the content, rows of cards are released and filled again by a script function, for a grid of
/// 10,000 cards beside the same grid with 100 cards (the anchor). Both scroll over the same stretch; the fling is
/// renewed and turned round at its ends, so every measured frame scrolls. Bytes should be 0 once warm.
/// </summary>
[MemoryDiagnoser]
public class GridPoolScrollBenchmarks
{
    // The fill shows the index as a fill amount: a label's text set from a script is a new managed string on every
    // set, which would hide what the pool itself costs.
    const string Fill = """
        function fill_card(i, card) card.transform:GetChild(0):GetComponent(typeof_image).fillAmount = (i % 10) / 10 end
        """;

    EngineHost _host = null!;
    LuaEnv _env = null!;
    ScrollRect _scroll = null!;
    RectTransform _content = null!;
    float _direction = 1f;
    // The stretch both grids scroll over: the 100-card grid (25 rows of 110) less the view and a margin.
    const float StretchEnd = 1700f;

    [Params(100, 10_000)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).transform;
        var view = new GameObject("View", typeof(RectTransform));
        var viewRect = (RectTransform)view.transform;
        viewRect.SetParent(canvas, false);
        viewRect.sizeDelta = new Vector2(440, 800);
        _content = (RectTransform)new GameObject("Content", typeof(RectTransform)).transform;
        _content.SetParent(viewRect, false);
        _content.anchorMin = _content.anchorMax = new Vector2(0, 1);
        _content.sizeDelta = new Vector2(440, 0);
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var card = new GameObject("Card", typeof(RectTransform));
        ((RectTransform)card.transform).SetParent(viewRect, false);
        ((RectTransform)card.transform).sizeDelta = new Vector2(100, 100);
        card.AddComponent<Image>();
        new GameObject("Bar", typeof(RectTransform)).AddComponent<Image>().transform.SetParent(card.transform, false);

        var host = new GameObject("Pool");
        host.SetActive(false);
        var pool = host.AddComponent<GridScrollPool>();
        pool.scrollRect = viewRect;
        pool.scrollList = _content;
        pool.prefab = card;
        pool.spacing = new Vector2(10, 10);
        host.SetActive(true);

        _env = ScriptEnvironment.Create();
        _env.SetGlobal("typeof_image", typeof(Image));
        _env.DoString(Fill, "=bench");
        pool.InitPool(Cards, _env.GetGlobal<Action<int, GameObject>>("fill_card"));
        _host.Step(2);
        // Warm the pool: one pass down the stretch and back.
        for (int i = 0; i < 240; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "frame of a flung grid pool")]
    public void Frame()
    {
        float y = _content.anchoredPosition.Y;
        if (y > StretchEnd)
            _direction = -1f;
        else if (y < 100f)
            _direction = 1f;
        _scroll.velocity = new Vector2(0f, 2400f * _direction);
        _host.Step();
    }
}
