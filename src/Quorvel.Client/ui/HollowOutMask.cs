using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A full-rectangle overlay with a rectangular hole around a target element: pointer input passes through the
/// hole only, the hole breathes, and a click on the overlay closes the hole onto the target with a short zoom.
/// </summary>
[ScriptVisible]
public class HollowOutMask : Graphic, ICanvasRaycastFilter, IPointerClickHandler
{
    const float SameCorner = 1e-10f;
    const float ThreeDTilt = 0.7853982f;
    const float ScreenRectScale = 1.44f;

    /// <summary>The hole's rectangle element.</summary>
    public RectTransform? _target;
    public Action? onClick;
    public Vector3 breathOffset = new(5f, 5f, 5f);
    public float breathRate = 5f;

    Vector3 _targetMin;
    Vector3 _targetMax;
    bool _canRefresh = true;
    RectTransform? _cacheTrans;
    Transform? _targetTrans;
    public float scalePgs;
    public Vector3 offset = new(300f, 300f, 300f);

    /// <summary>The hole's corners in the mask's local space; both zero without a hole.</summary>
    public Vector3 holeMin => _targetMin;
    public Vector3 holeMax => _targetMax;

    public Transform? targetTrans => _targetTrans;

    protected override void Awake()
    {
        base.Awake();
        _cacheTrans = rectTransform;
    }

    protected override void Update()
    {
        _canRefresh = true;
        RefreshView();
    }

    /// <summary>Focuses a new target; placing <see cref="_target"/> over it is the caller's task.</summary>
    public void SetTarget(Transform? targetTrans, bool isUI)
    {
        _targetTrans = targetTrans;
        if (_target is not null && targetTrans is not null)
        {
            if (isUI)
            {
                if (targetTrans is RectTransform ui)
                    _target.sizeDelta = new Vector2(ui.rect.width, ui.rect.height);
                _target.localRotation = Quaternion.Identity;
            }
            else
            {
                _target.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -ThreeDTilt);
            }
        }
        _canRefresh = true;
        RefreshView();
    }

    void RefreshView()
    {
        if (!_canRefresh)
            return;
        _canRefresh = false;
        if (_target is null || !IsAlive(_target))
        {
            SetHole(Vector3.Zero, Vector3.Zero);
            return;
        }
        var (min, max) = LocalBounds(_target);
        var g = scalePgs != 0f ? offset * scalePgs : breathOffset * FocusZoom.Breath(breathRate);
        SetHole(min - g, max + g);
    }

    /// <summary>The target's corners in the mask's local space, as bounds.</summary>
    (Vector3 Min, Vector3 Max) LocalBounds(RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var own = _cacheTrans ?? rectTransform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            var p = own.InverseTransformPoint(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    void SetHole(Vector3 min, Vector3 max)
    {
        if (Vector3.DistanceSquared(min, _targetMin) < SameCorner && Vector3.DistanceSquared(max, _targetMax) < SameCorner)
            return;
        _targetMin = min;
        _targetMax = max;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var r = rectTransform.rect;
        var c = color;
        // The hole's corners are kept inside the overlay: a hole reaching past its edge would otherwise fold
        // triangles out over what lies beyond the overlay.
        var min = new Vector2(Math.Clamp(_targetMin.X, r.xMin, r.xMax), Math.Clamp(_targetMin.Y, r.yMin, r.yMax));
        var max = new Vector2(Math.Clamp(_targetMax.X, r.xMin, r.xMax), Math.Clamp(_targetMax.Y, r.yMin, r.yMax));
        vh.AddVert(new Vector2(r.xMin, r.yMax), c, Vector2.Zero);
        vh.AddVert(new Vector2(r.xMax, r.yMax), c, Vector2.Zero);
        vh.AddVert(new Vector2(r.xMax, r.yMin), c, Vector2.Zero);
        vh.AddVert(new Vector2(r.xMin, r.yMin), c, Vector2.Zero);
        vh.AddVert(new Vector2(min.X, max.Y), c, Vector2.Zero);
        vh.AddVert(new Vector2(max.X, max.Y), c, Vector2.Zero);
        vh.AddVert(new Vector2(max.X, min.Y), c, Vector2.Zero);
        vh.AddVert(new Vector2(min.X, min.Y), c, Vector2.Zero);
        vh.AddTriangle(4, 0, 1);
        vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2);
        vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3);
        vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0);
        vh.AddTriangle(7, 0, 4);
    }

    /// <summary>The mask takes the pointer everywhere but inside the hole's rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (_target is null || !IsAlive(_target))
            return true;
        var local = _target.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return !_target.rect.Contains(new Vector2(local.X, local.Y));
    }

    public bool IsRaycastLocationValid(Vector2 screenPos, Camera? eventCamera) => IsRaycastLocationValid(screenPos);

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

    /// <summary>The screen rectangle of a 3D object and its active descendants (see <see cref="GetCurrRect"/>).</summary>
    public static Rect GetRect(Transform transform)
    {
        var bounds = new ScreenBounds();
        foreach (var t in transform.GetComponentsInChildren<Transform>(includeInactive: false))
            bounds.Add(t);
        return bounds.Rect;
    }

    /// <summary>
    /// The screen rectangle of a 3D object's mesh through the main camera, in units of the UI canvas scaled by
    /// 1.44. It starts from the rectangle (100, 100)–(0, 0) and widens to every projected vertex.
    /// </summary>
    public static Rect GetCurrRect(Transform transform)
    {
        var bounds = new ScreenBounds();
        bounds.Add(transform);
        return bounds.Rect;
    }

    struct ScreenBounds()
    {
        float _xMin = 100f, _yMin = 100f, _xMax, _yMax;

        public readonly Rect Rect => Rect.MinMaxRect(_xMin, _yMin, _xMax, _yMax);

        public void Add(Transform t)
        {
            // The mesh component's mesh, or else the skinned mesh's (its rest shape, as the mesh asset holds it).
            var mesh = t.GetComponent<MeshFilter>()?.sharedMesh ?? t.GetComponent<SkinnedMeshRenderer>()?.sharedMesh;
            var cam = Camera.main;
            if (mesh is null || cam is null)
                return;
            float divisor = CanvasScale() * ScreenRectScale;
            var m = t.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                float x = p.X / divisor, y = p.Y / divisor;
                _xMin = MathF.Min(_xMin, x);
                _xMax = MathF.Max(_xMax, x);
                _yMin = MathF.Min(_yMin, y);
                _yMax = MathF.Max(_yMax, y);
            }
        }

        static float CanvasScale()
            => GameObject.Find("UI/Canvas")?.GetComponent<Canvas>() is { scaleFactor: > 0f } c ? c.scaleFactor : 1f;
    }
}
