/*
 * The material's "_Center" and "_Radius" are the shared state: Update writes them each frame, and
 * both the hit test and the mesh read them back, so the visible hole and the clickable hole agree.
 * Focus chooses the object and camera that Update projects to the screen. The radius either
 * breathes or follows scalePgs, which a click on the overlay animates through FocusZoom when no
 * onClick is set. Update marks the vertices dirty so that OnPopulateMesh rebuilds around the new
 * values.
 */
using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A full-rectangle overlay with a circular hole centred on a 3D object seen through a camera. The hole is driven
/// by the material's "_Center" (a screen point) and "_Radius" (screen pixels), which the overlay's own mesh
/// follows, so it shows on any draw surface. Like the rectangular mask, it lets presses through its hole only.
/// </summary>
[ScriptVisible]
public class CircleMask : Graphic, ICanvasRaycastFilter, IPointerClickHandler
{
    public const string HoleShader = "QZ/UI/CircleMask";
    const int ArcSegments = 16;

    public RectTransform? targetTrans;
    public float radius = 100f;
    public Action? onClick;
    public float breathOffset = 0.05f;
    public float breathRate = 5f;
    public float scalePgs;
    public float offset = 3f;

    Transform? focusTrans;
    Camera? focusCam;
    Canvas? uiCanvas;
    Material? _own;

    public Transform? focusTransform => focusTrans;

    protected override void Awake()
    {
        base.Awake();
        var root = IsAlive(PhoneHelper.UICanvasTrans) ? PhoneHelper.UICanvasTrans : GameObject.Find("UI/Canvas")?.transform;
        uiCanvas = root?.GetComponent<Canvas>();
        // Only a material created here is kept in _own and destroyed with the overlay; one
        // assigned beforehand stays with its owner.
        if (material is null)
            material = _own = new Material(Shader.Find(HoleShader)) { name = HoleShader };
    }

    public void Focus(Transform? trans, Camera? cam)
    {
        focusTrans = trans;
        focusCam = cam;
    }

    protected override void Update()
    {
        var mat = material;
        if (mat is null)
            return;
        // Without a living target and camera the hole stays at its last centre.
        if (focusTrans is not null && focusCam is not null && IsAlive(focusTrans) && IsAlive(focusCam))
        {
            var p = focusCam.WorldToScreenPoint(focusTrans.position);
            mat.SetVector("_Center", new Vector4(p.X, p.Y, p.Z, 0f));
        }
        // A non-zero scalePgs replaces the breathing. With radius 100, scalePgs 0.5 and offset 3,
        // s is 1.5 and the hole 250 pixels, times the canvas scale.
        float s = scalePgs != 0f ? scalePgs * offset : breathOffset * FocusZoom.Breath(breathRate);
        float scale = uiCanvas is not null && IsAlive(uiCanvas) ? uiCanvas.scaleFactor : 1f;
        mat.SetFloat("_Radius", (1f + s) * radius * scale);
        if (targetTrans is not null)
            targetTrans.localScale = new Vector3(1f + s, 1f + s, 1f + s);
        SetVerticesDirty();
    }

    /// <summary>The overlay takes the pointer everywhere but inside the circle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var mat = material;
        float r = mat?.GetFloat("_Radius") ?? 0f;
        // Without a positive radius there is no hole, so the overlay blocks everywhere; written as
        // a negation, the test also catches NaN.
        if (mat is null || !(r > 0f))
            return true;
        var c = mat.GetVector("_Center");
        return Vector2.Distance(screenPoint, new Vector2(c.X, c.Y)) > r;
    }

    public override bool Raycast(Vector2 screenPoint) => IsRaycastLocationValid(screenPoint) && base.Raycast(screenPoint);

    public void OnPointerClick(PointerEventData? eventData)
    {
        if (onClick is not null)
        {
            WidgetCallbacks.Invoke(onClick, this, "onClick");
            return;
        }
        FocusZoom.Play(() => scalePgs, v => scalePgs = v, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_own is not null)
            Destroy(_own);
    }

    /// <summary>The rectangle less the circle: four bands around the circle's square and, in each corner of the
    /// square, a fan from the corner to the quarter arc.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var mat = material;
        float screenRadius = mat?.GetFloat("_Radius") ?? 0f;
        if (mat is null || screenRadius <= 0f)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var centre4 = mat.GetVector("_Center");
        // Feeds a screen point in as a world position, so the mesh fits the hole where the
        // canvas's world units are screen pixels.
        var centre3 = transform.InverseTransformPoint(new Vector3(centre4.X, centre4.Y, 0f));
        var c = new Vector2(centre3.X, centre3.Y);
        float scale = MathF.Abs(transform.lossyScale.X);
        // Pixels to local units: 250 pixels at scale 2 give 125. A zero scale skips the division.
        float rad = scale > 0f ? screenRadius / scale : screenRadius;
        var col = color;
        // The bands meet but do not overlap, so a translucent colour is not drawn twice. A circle
        // beyond an edge leaves some bands empty or inverted, and Band drops those.
        Band(vh, new Vector2(r.xMin, MathF.Max(r.yMin, c.Y + rad)), new Vector2(r.xMax, r.yMax), col);
        Band(vh, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, MathF.Min(r.yMax, c.Y - rad)), col);
        float y0 = MathF.Max(r.yMin, c.Y - rad), y1 = MathF.Min(r.yMax, c.Y + rad);
        Band(vh, new Vector2(r.xMin, y0), new Vector2(MathF.Min(r.xMax, c.X - rad), y1), col);
        Band(vh, new Vector2(MathF.Max(r.xMin, c.X + rad), y0), new Vector2(r.xMax, y1), col);
        for (int q = 0; q < 4; q++)
        {
            // Quadrants run counter-clockwise from the upper right, matching the angles below: q =
            // 1 has its corner at upper left and its arc from 90 to 180 degrees.
            float sx = q is 0 or 3 ? 1f : -1f, sy = q < 2 ? 1f : -1f;
            var corner = Clamp(c + new Vector2(sx * rad, sy * rad), r);
            int first = vh.currentVertCount;
            vh.AddVert(corner, col, Vector2.Zero);
            for (int i = 0; i <= ArcSegments; i++)
            {
                float a = (q * 90f + 90f * i / ArcSegments) * MathUtil.Deg2Rad;
                vh.AddVert(Clamp(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, r), col, Vector2.Zero);
                // Arc point i has index first + 1 + i, so each triangle joins the corner to the
                // previous and current points; i = 0 has no previous one.
                if (i > 0)
                    vh.AddTriangle(first, first + i, first + i + 1);
            }
        }
    }

    static Vector2 Clamp(Vector2 p, Rect r) => new(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));

    static void Band(VertexHelper vh, Vector2 min, Vector2 max, Color color)
    {
        if (max.X > min.X && max.Y > min.Y)
            vh.AddQuad(min, max, Vector2.Zero, Vector2.One, color);
    }
}
