using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.ui;

/// <summary>
/// The script host with a canvas ("UI/Canvas", 750 × 1334, no scaling), an event system and a 400 × 400 list
/// element at the screen centre carrying a scroll view and a virtual list, whose templates are 400 × 100 rows
/// named "Row" (and 400 × 200 "Tall") with a label handed to scripts as "label". The list is global `list` in Lua.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public ListScene(VirtualListLayoutType layout = VirtualListLayoutType.Vertical, int cellCount = 1, bool autoMatch = false,
        float head = 0f, float tail = 0f, float spacing = 0f, bool emptyTip = false)
    {
        Bed = new ScriptTestBed().Module("main", "");
        Bed.BootFromLoader();
        Canvas = TestCanvas.Ensure();

        var element = new GameObject("List", typeof(RectTransform));
        element.SetActive(false);
        var rect = (RectTransform)element.transform;
        rect.SetParent(Canvas, false);
        rect.sizeDelta = new Vector2(400, 400);
        element.AddComponent<ScrollRect>();
        List = element.AddComponent<VirtualList>();
        List.layoutType = layout;
        List.cellCount = cellCount;
        List.autoMatchItem = autoMatch;
        List.padingHead = head;
        List.padingTail = tail;
        List.spacing = spacing;
        List.modelList.Add(new VirtualList.PrefabInfo(0, Template("Row", layout == VirtualListLayoutType.Vertical ? new(400, 100) : new(100, 400), rect)));
        List.modelList.Add(new VirtualList.PrefabInfo(0, Template("Tall", layout == VirtualListLayoutType.Vertical ? new(400, 200) : new(200, 400), rect)));
        if (emptyTip)
        {
            var tip = new GameObject("EmptyTip", typeof(RectTransform));
            var text = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
            text.transform.SetParent(tip.transform, false);
            tip.SetActive(false);
            List.emptyTipTextPrefeb = tip;
        }
        element.SetActive(true);
        Bed.Env.SetGlobal("list", List);
    }

    static GameObject Template(string name, Vector2 size, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.sizeDelta = size;
        go.AddComponent<Image>();
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        label.transform.SetParent(go.transform, false);
        var refs = go.AddComponent<ReferObjects>();
        refs.names.Add("label");
        refs.monos = [label];
        return go;
    }

    public ScriptTestBed Bed { get; }
    public RectTransform Canvas { get; }
    public VirtualList List { get; }

    public List<string> Run(string lua) => Bed.Run(lua);

    public RectTransform Container => (RectTransform)List.transform.Find("Viewport/List Container")!;

    /// <summary>The objects in view: their labels' texts, top to bottom as the container holds them.</summary>
    public List<string> Shown()
        => Enumerable.Range(0, Container.childCount).Select(Container.GetChild).Where(t => t.gameObject.activeSelf)
            .OrderByDescending(t => ((RectTransform)t).anchoredPosition.Y).ThenBy(t => ((RectTransform)t).anchoredPosition.X)
            .Select(t => t.GetComponentInChildren<Text>()!.text).ToList();

    public IEnumerable<string> Errors => Bed.Errors;

    /// <summary>Binds a table that names every entry "Row" (or what <paramref name="nameOf"/> says), labels it "item N" and records enters and leaves in the global `trace`.</summary>
    public void Bind(int count, string nameOf = "'Row'", string sizeOf = "nil")
        => Run($$"""
            data = {}
            for i = 1, {{count}} do data[i] = 'item ' .. i end
            trace = {}
            local size_of = {{sizeOf}}
            local t = {}
            function t.OnGetItemName(e) return {{nameOf}} end
            if size_of then t.OnGetItemSize = size_of end
            function t.OnItemEnter(e)
              local refs = e:Export({})
              refs.label.text = data[e.index + 1]
              trace[#trace + 1] = 'enter ' .. e.index
            end
            function t.OnItemLeave(e) trace[#trace + 1] = 'leave ' .. e.index .. (e.gameObject == nil and ' cleared' or ' kept') end
            function t.OnListPosChanged(s, e) range = s .. '-' .. e end
            function t.OnBeginDrag() trace[#trace + 1] = 'begin drag' end
            function t.OnEndDrag(i) trace[#trace + 1] = 'end drag ' .. i end
            list:SetDelegate(t)
            """);

    /// <summary>The trace the bound table kept since the last call, and the range it was last told.</summary>
    public (string Trace, string Range) Take()
    {
        var lines = Run("print(table.concat(trace, ',')); print(range); trace = {}");
        return (lines[0], lines[1]);
    }

    /// <summary>Every object made from the template of that name, wherever it is (in view or pooled).</summary>
    public int Made(string template)
        => List.GetComponentsInChildren<RectTransform>(includeInactive: true).Count(t => t.name == template);

    public void Dispose() => Bed.Dispose();
}
