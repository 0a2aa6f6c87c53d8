using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.ui;

/// <summary>The UI root "UI/Canvas" (made when the start scene has none) and an event system, as screens expect them.</summary>
internal static class TestCanvas
{
    public static RectTransform Ensure()
    {
        var ui = GameObject.Find("UI") ?? new GameObject("UI");
        var canvas = GameObject.Find("UI/Canvas") ?? new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.transform.SetParent(ui.transform, false);
        if (EventSystem.current is null)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        return (RectTransform)canvas.transform;
    }
}
