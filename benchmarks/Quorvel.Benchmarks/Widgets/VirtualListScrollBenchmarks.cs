using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Widgets;

/// <summary>
/// A frame of a vertical virtual list being flung (the scroll view's inertia moving the content, entries entering
/// and leaving, the script table filling each entry's label), for a list of 100,000 entries beside the same list
/// with 100 entries (the anchor). The fling is renewed before it runs out and turned round at the ends, so every
/// measured frame scrolls. Figures are per frame; bytes should be 0 once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class VirtualListScrollBenchmarks
{
    const string Table = """
        list_table = {}
        function list_table.OnGetItemName(e) return 'Row' end
        function list_table.OnItemEnter(e) e.gameObject:GetComponent(typeof_image).fillAmount = (e.index % 10) / 10 end
        function list_table.OnItemLeave(e) end
        function list_table.OnListPosChanged(s, e) end
        """;

    EngineHost _host = null!;
    LuaEnv _env = null!;
    VirtualList _list = null!;
    ScrollRect _scroll = null!;
    RectTransform _container = null!;
    float _direction = 1f;
    int _count;

    [Params(100, 100_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).transform;
        var element = new GameObject("List", typeof(RectTransform));
        element.SetActive(false);
        ((RectTransform)element.transform).SetParent(canvas, false);
        ((RectTransform)element.transform).sizeDelta = new Vector2(400, 800);
        _scroll = element.AddComponent<ScrollRect>();
        _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        _list = element.AddComponent<VirtualList>();
        _list.layoutType = VirtualListLayoutType.Vertical;
        var row = new GameObject("Row", typeof(RectTransform));
        ((RectTransform)row.transform).SetParent(element.transform, false);
        ((RectTransform)row.transform).sizeDelta = new Vector2(400, 80);
        row.AddComponent<Image>();
        new GameObject("Label", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(row.transform, false);
        _list.modelList.Add(new VirtualList.PrefabInfo(0, row));
        element.SetActive(true);

        _env = ScriptEnvironment.Create();
        // The fill sets a number: a label's text from a script is a new string each time, which is the script's
        // cost, not the list's (a text-setting fill measured 12 B per frame here).
        _env.SetGlobal("typeof_image", typeof(Image));
        _env.DoString(Table, "=bench");
        _list.SetDelegate(_env.GetGlobal<LuaTable>("list_table"));
        _container = (RectTransform)_list.transform.Find("Viewport/List Container")!;
        _count = Entries;
        _list.Fill(_count, false);
        // Warm the pools: one pass down a screen and back.
        for (int i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "frame of a flung list")]
    public void Frame()
    {
        float y = _container.anchoredPosition.Y;
        // Both lists scroll over the same stretch, so the anchor differs only by the list's length.
        if (y > 5000f || (_count * 80f - 800f) < y + 200f)
            _direction = -1f;
        else if (y < 100f)
            _direction = 1f;
        _scroll.velocity = new Vector2(0f, 2400f * _direction);
        _host.Step();
    }
}
