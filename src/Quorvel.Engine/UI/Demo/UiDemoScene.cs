/*
 * Builds a sample screen in code and returns an object that exposes its main parts. Build creates
 * the event system, canvas and scaler first, then the graphics from the top down, and
 * BuildScrollView adds the masked list and its scrollbar. Graphics are made through Add, which
 * Label wraps for white text. Siblings draw in the order they are created, so moving a block can
 * change what covers what. After Build returns, a listener on the button keeps the click count and
 * its label in step, while the progress bar component animates by itself.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.UI.Demo;

/// <summary>
/// A screen that shows the UI toolkit at work, built in code in the current scene: a canvas for a 750 × 1334
/// reference screen with images from generated textures, a filling progress bar, English and Chinese labels,
/// a button that counts its clicks, and a scroll view of 30 entries clipped by a rectangular mask.
/// </summary>
public sealed class UiDemoScene
{
    public const int EntryCount = 30;

    /// <summary>
    /// Private, so an instance comes only from Build, which calls this once the whole hierarchy
    /// exists.
    /// </summary>
    UiDemoScene(Canvas canvas, EventSystem eventSystem, Button button, Text clickLabel, Image progressFill, ScrollRect scrollView,
        IReadOnlyList<RectTransform> entries)
    {
        Canvas = canvas;
        EventSystem = eventSystem;
        Button = button;
        ClickLabel = clickLabel;
        ProgressFill = progressFill;
        ScrollView = scrollView;
        Entries = entries;
    }

    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public Button Button { get; }
    public Text ClickLabel { get; }
    public Image ProgressFill { get; }
    public ScrollRect ScrollView { get; }
    public IReadOnlyList<RectTransform> Entries { get; }
    /// <summary>
    /// Raised only by the click listener added in Build, which rewrites the label straight after; a
    /// change made anywhere else must update the label too.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>Builds the demo under a new root "UI" in the current scene; labels use <see cref="Font.Default"/>.</summary>
    public static UiDemoScene Build()
    {
        // Sits at the scene root beside "UI", not below it, so destroying "UI" leaves the event
        // system in place.
        var eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        var ui = new GameObject("UI");
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvasObject.transform.SetParent(ui.transform, false);
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        // Each scaler setter recomputes the canvas factor at once, so the last assignment settles
        // it. A match of 0.5 gives the geometric mean of the two ratios: a 1500 × 1334 screen has
        // ratios 2 and 1, so the factor is about 1.41.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1334f);
        scaler.matchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvasObject.transform;

        var checker = UiDemoTextures.SpriteOf(UiDemoTextures.Checker(64, 8, new Color(0.95f, 0.75f, 0.2f), new Color(0.85f, 0.35f, 0.15f)));
        var disc = UiDemoTextures.SpriteOf(UiDemoTextures.Disc(64, new Color(0.4f, 0.9f, 1f), new Color(0.1f, 0.3f, 0.8f)));
        var gradient = UiDemoTextures.SpriteOf(UiDemoTextures.Gradient(128, 8, new Color(0.2f, 0.8f, 0.3f), new Color(0.9f, 0.9f, 0.2f)));

        var background = Add<Image>("Background", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        background.color = new Color(0.12f, 0.14f, 0.2f);
        // The background covers the whole canvas, so it is kept out of pointer casts; as the first
        // child of the canvas it also draws behind the rest.
        background.raycastTarget = false;

        Label("Title", root, new Vector2(0f, -60f), new Vector2(700f, 60f), "Quorvel UI demo", 44, TextAnchor.MiddleCenter);
        Label("Greeting", root, new Vector2(0f, -120f), new Vector2(700f, 50f), "你好，世界！欢迎来到演示界面", 34, TextAnchor.MiddleCenter);

        for (int i = 0; i < 4; i++)
        {
            // Centres fall at x = -240, -80, 80 and 240; with a width of 120 that leaves gaps of
            // 40 and keeps the row symmetrical.
            var image = Add<Image>("Picture" + i, root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2(-240f + 160f * i, -230f), new Vector2(120f, 120f));
            image.sprite = i % 2 == 0 ? checker : disc;
        }

        var progressBack = Add<Image>("Progress", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(600f, 40f));
        progressBack.color = new Color(0.05f, 0.05f, 0.08f);
        // Stretched to its parent less 8 units each way, so the 600 × 40 track shows a 4 unit
        // border around a 592 × 32 bar.
        var fill = Add<Image>("Bar", progressBack.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        fill.sprite = gradient;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var percent = Label("Value", progressBack.rectTransform, Vector2.Zero, Vector2.Zero, "0%", 26, TextAnchor.MiddleCenter, stretch: true);
        var progress = progressBack.gameObject.AddComponent<UiDemoProgressBar>();
        progress.fill = fill;
        progress.label = percent;

        var buttonImage = Add<Image>("Button", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-120f, -450f), new Vector2(260f, 90f));
        buttonImage.color = new Color(0.25f, 0.55f, 0.95f);
        var button = buttonImage.gameObject.AddComponent<Button>();
        // The text lies over the button's image, so it is kept out of pointer casts and the hit
        // lands on the object that carries the button.
        Label("Text", buttonImage.rectTransform, Vector2.Zero, Vector2.Zero, "Tap me / 点我", 32, TextAnchor.MiddleCenter, stretch: true).raycastTarget = false;
        var clickLabel = Label("Clicks", root, new Vector2(150f, -450f), new Vector2(260f, 90f), "Clicks: 0", 32, TextAnchor.MiddleLeft);

        var (scroll, entries) = BuildScrollView(root, checker);
        var demo = new UiDemoScene(canvasObject.GetComponent<Canvas>()!, eventSystem, button, clickLabel, fill, scroll, entries);
        // Added after the constructor because the lambda captures the finished object, which then
        // lives at least as long as the button holds this listener.
        button.onClick.AddListener(() =>
        {
            demo.Clicks++;
            clickLabel.text = "Clicks: " + demo.Clicks;
        });
        return demo;
    }

    static (ScrollRect, IReadOnlyList<RectTransform>) BuildScrollView(RectTransform root, Sprite icon)
    {
        // Anchored to the bottom edge, unlike the rows above, so its distance from them changes
        // with the canvas height.
        var frame = Add<Image>("ScrollView", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(660f, 700f));
        frame.color = new Color(0.2f, 0.22f, 0.3f);
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = 40f;

        // Comes to 620 × 680 inside the 660 × 700 frame; the shift of -12 leaves 8 units free on
        // the left and 32 on the right, where the scrollbar goes.
        var viewport = Add<Image>("Viewport", frame.rectTransform, Vector2.Zero, Vector2.One, new Vector2(-12f, 0f), new Vector2(-40f, -20f));
        viewport.color = new Color(1f, 1f, 1f, 0.04f);
        viewport.gameObject.AddComponent<RectMask2D>();

        var contentObject = new GameObject("Content", typeof(RectTransform));
        var content = (RectTransform)contentObject.transform;
        content.SetParent(viewport.rectTransform, false);
        // Anchors and pivot lie on the viewport's top edge, so the content grows downwards as its
        // height increases and the first entry stays at the top. The zero width delta keeps it as
        // wide as the viewport.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var column = contentObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(10, 10, 10, 10);
        column.spacing = 8f;
        column.childForceExpandHeight = false;
        // Takes the height from the column: 30 entries of 80, 29 gaps of 8 and 20 of padding make
        // 2652 units, far more than the viewport's 680, so there is something to scroll.
        contentObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var entries = new List<RectTransform>(EntryCount);
        for (int i = 0; i < EntryCount; i++)
        {
            // Anchors and position are placeholders, since the column places its children.
            var entry = Add<Image>("Entry" + (i + 1), content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 80f));
            entry.color = i % 2 == 0 ? new Color(0.3f, 0.33f, 0.45f) : new Color(0.26f, 0.29f, 0.4f);
            entry.gameObject.AddComponent<LayoutElement>().preferredHeight = 80f;
            var badge = Add<Image>("Icon", entry.rectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(56f, 56f));
            badge.sprite = icon;
            badge.raycastTarget = false;
            // Starts 110 units from the entry's left edge, clear of the icon that ends at 78, and
            // stops 10 short of the right edge.
            var label = Add<Text>("Label", entry.rectTransform, Vector2.Zero, Vector2.One, new Vector2(50f, 0f), new Vector2(-120f, 0f));
            label.text = $"Entry {i + 1} · 第{i + 1}项";
            label.fontSize = 30;
            label.color = Color.white;
            label.alignment = TextAnchor.MiddleLeft;
            label.raycastTarget = false;
            entries.Add(entry.rectTransform);
        }

        var barImage = Add<Image>("Scrollbar", frame.rectTransform, new Vector2(1f, 0f), Vector2.One, new Vector2(-14f, 0f), new Vector2(20f, -20f));
        barImage.color = new Color(0.1f, 0.1f, 0.14f);
        var handle = Add<Image>("Handle", barImage.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle.color = new Color(0.6f, 0.65f, 0.8f);
        var bar = barImage.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;

        // Wired last, when the content, viewport and scrollbar all exist.
        scroll.content = content;
        scroll.viewport = viewport.rectTransform;
        scroll.verticalScrollbar = bar;
        return (scroll, entries);
    }

    static Text Label(string name, RectTransform parent, Vector2 position, Vector2 size, string text, int fontSize, TextAnchor alignment, bool stretch = false)
    {
        // With stretch set, the text fills its parent and position and size are ignored; otherwise
        // position is measured from the parent's top centre, so a negative y moves down.
        var label = stretch
            ? Add<Text>(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            : Add<Text>(name, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size);
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Color.white;
        return label;
    }

    static T Add<T>(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
        where T : Graphic
    {
        // Created with a RectTransform from the start, which makes the cast on the next line
        // valid.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        // The graphic is added last, so its rectangle is already parented and sized when the
        // component arrives.
        return go.AddComponent<T>();
    }
}
