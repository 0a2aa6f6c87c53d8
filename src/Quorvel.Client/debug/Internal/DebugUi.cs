/*
 * Creates the canvas elements that the debug screens are made of. Add does the shared work of
 * making, parenting and placing an object before attaching its graphic, and Label and Button are
 * built on it.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Color = Quorvel.Engine.Color;

namespace Quorvel.Client;

/// <summary>Builders for the debug tools' screens.</summary>
internal static class DebugUi
{
    public static T Add<T>(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Graphic
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // The size is relative to the anchors: with equal anchors it is the element's size, with
        // stretched ones it is added to the anchored area.
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go.AddComponent<T>();
    }

    public static Text Label(RectTransform parent, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // Anchors from 0 to 1 with zero size make the label fill its parent.
        var label = Add<Text>("Label", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Keeps the text from catching clicks meant for the button beneath it.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform parent, Vector2 position, Vector2 size, string text, Action onClick)
    {
        // Anchor and pivot are both the parent's top left, so a position further down needs a
        // negative y.
        var image = Add<Image>("Button " + text, parent, new Vector2(0, 1), new Vector2(0, 1), position, size);
        image.rectTransform.pivot = new Vector2(0, 1);
        image.color = new Color(0.3f, 0.35f, 0.5f, 1);
        var button = image.gameObject.AddComponent<Button>();
        Label(image.rectTransform, text, 24, Color.white);
        button.onClick.AddListener(onClick);
        return button;
    }
}
