using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A pointer sprite over the whole UI that follows the mouse; one lives at a time, across scenes.</summary>
[ScriptVisible]
public class CursorTrack : Behaviour
{
    public static CursorTrack? cursor;

    public Sprite? sprite;
    public Sprite? pressSprite;
    public Vector3 offset;
    public Image? image;

    protected override void Awake()
    {
        if (cursor)
        {
            Destroy(gameObject);
            return;
        }
        cursor = this;
        var rect = transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0f, 1f);
        gameObject.layer = LayerMask.NameToLayer("UI");
        if (GameObject.Find("UI/Canvas") is { } canvasRoot)
            transform.SetParent(canvasRoot.transform, false);
        else
            Log.Error("CursorTrack: no UI root \"UI/Canvas\"; the cursor stays where it is");
        transform.localPosition = Vector3.Zero;
        DontDestroyOnLoad(gameObject);
        var canvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        // A canvas inside the UI root draws as part of it; the order keeps it on top once it stands alone.
        canvas.sortingOrder = 100;
        transform.SetAsLastSibling();
        if (!image)
            image = gameObject.GetComponent<Image>();
        if (image && sprite)
            image!.sprite = sprite;
    }

    protected override void OnDestroy()
    {
        if (cursor == this)
            cursor = null;
    }

    protected override void Update()
    {
        if (!image)
            return;
        var mouse = Input.mousePosition;
        transform.position = new Vector3(mouse.X + offset.X, mouse.Y + offset.Y, -3000f);
        if (Input.GetMouseButtonDown(0) && pressSprite)
            image!.sprite = pressSprite;
        else if (Input.GetMouseButtonUp(0))
            image!.sprite = sprite;
    }
}
