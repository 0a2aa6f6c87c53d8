/*
 * Builds the canvas and graphics that the ad overlay and the notification banner are made of.
 * Callers create a canvas first and pass its transform as the parent to the other builders, which
 * all go through Add to place their graphic.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Internal;

/// <summary>Small builders for the stand-ins' own screens (ad overlay, notification banner): a canvas above everything, images, labels, buttons.</summary>
internal static class OverlayUi
{
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        // Keeps the screen alive across scene loads, so its owner must destroy it.
        EngineObject.DontDestroyOnLoad(go);
        go.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1334f);
        // Weighs width and height equally when scaling from the 750 by 1334 reference.
        scaler.matchWidthOrHeight = 0.5f;
        return (RectTransform)go.transform;
    }

    public static T Add<T>(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Graphic
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // The size is relative to the anchors: with equal anchors it is the size itself, while
        // with anchors 0 to 1 a zero fills the parent, as Label does.
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go.AddComponent<T>();
    }

    public static Text Label(RectTransform parent, string text, int fontSize, Color color)
    {
        var label = Add<Text>("Label", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Lets taps pass through the text to the button or image beneath it.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text, Action onClick)
    {
        var image = Add<Image>(name, parent, anchor, anchor, position, size);
        image.color = color;
        var button = image.gameObject.AddComponent<Button>();
        Label(image.rectTransform, text, 30, Color.white);
        button.onClick.AddListener(onClick);
        return button;
    }
}
