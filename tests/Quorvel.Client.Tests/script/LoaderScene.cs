using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.script;

/// <summary>
/// The start scenes built in code: "Loader" with the host object "Game", the UI root "UI/Canvas", the inactive boot
/// screen "UI/Canvas/booting" and the inactive dialog template "UI/Canvas/prebreaking", each with the children the
/// framework binds by path; and the empty "ReLoader" a restart passes through.
/// </summary>
internal static class LoaderScene
{
    public static void Register()
    {
        SceneManager.RegisterScene("Loader", _ =>
        {
            new GameObject("Game").AddComponent<Game>();
            BuildUi();
        });
        SceneManager.RegisterScene("ReLoader", _ => { });
    }

    /// <summary>The UI root alone, in the current scene: no host, and the boot screen still inactive.</summary>
    public static void BuildUi()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.transform.SetParent(ui.transform, false);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1334f);
        var root = (RectTransform)canvas.transform;

        var booting = Panel("booting", root);
        Panel("BG", booting);
        Panel("logo", booting);
        Panel("halloween", booting).gameObject.SetActive(false);
        Label("version", booting);
        var progress = Panel("progress", booting);
        Panel("bar", progress).gameObject.AddComponent<Image>().type = Image.Type.Filled;
        Label("title", progress);
        Label("value", progress);
        Label("info", progress);
        booting.gameObject.SetActive(false);

        var dialog = Panel("prebreaking", root);
        Label("Title", Panel("top", Panel("bg", dialog)));
        Label("Text", Panel("Desc", dialog));
        var buttons = Panel("Buttons", dialog);
        foreach (var (name, left) in new[] { ("Confirm", 0f), ("Cancel", 0.5f) })
        {
            var button = Panel(name, buttons);
            button.anchorMin = new Vector2(left, 0f);
            button.anchorMax = new Vector2(left + 0.5f, 0.2f);
            button.gameObject.AddComponent<Image>();
            button.gameObject.AddComponent<Button>();
            Label("Text", button);
        }
        dialog.gameObject.SetActive(false);
    }

    static RectTransform Panel(string name, RectTransform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    static void Label(string name, RectTransform parent) => Panel(name, parent).gameObject.AddComponent<Text>();
}
