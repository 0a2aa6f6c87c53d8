using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, an optional material, a mesh built in the rectangle's local space when it is
/// dirty, and a hit test for pointer casts. Drawing transforms the cached mesh into screen space every frame, so
/// moving a graphic never rebuilds it.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] Color _color = Color.white;
    [Serialized] Material? _material;
    [Serialized] bool _raycastTarget = true;

    readonly MeshBuffer _mesh = new();
    bool _meshDirty = true;
    Rect _builtRect;
    Color _tint = Color.white;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material handed to the draw surface; null draws with the surface's default.</summary>
    public virtual Material? material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material drawing uses (subclasses may substitute one).</summary>
    public virtual Material? materialForRendering => material;

    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public virtual Texture2D? mainTexture => null;

    public RectTransform rectTransform => UiObjects.RectOf(this);

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour a selectable's transition lays over the graphic, multiplied into every vertex at draw time.</summary>
    public Color tintColor
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>Position in its canvas's draw order at the last draw or cast; -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public virtual void SetVerticesDirty() => _meshDirty = true;

    /// <summary>The material is read at every draw; this exists so callers can say a material changed.</summary>
    public virtual void SetMaterialDirty() { }

    public virtual void SetLayoutDirty()
    {
        if (HasOwner)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    public bool IsActive() => isActiveAndEnabled;

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    protected internal override void Awake() => UiObjects.RectOf(this);

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Fills the mesh in local space (pivot at the origin). The default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>
    /// Whether the graphic takes the pointer at a screen point inside its rectangle (pointer casts test the rectangle
    /// first): by default when every raycast filter on the object accepts the point. Subclasses override it to cut
    /// the hit area to their shape.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint) => UiObjects.FiltersAccept(gameObject, screenPoint);

    /// <summary>The triangles of the current mesh in local space, rebuilt first when dirty.</summary>
    internal ReadOnlySpan<Vertex2D> MeshTriangles
    {
        get
        {
            EnsureMesh(rectTransform.rect);
            return _mesh.Span;
        }
    }

    internal void EnsureMesh(Rect currentRect)
    {
        if (!_meshDirty && currentRect == _builtRect)
            return;
        var vh = UiState.Current.MeshBuilder;
        vh.Clear();
        _builtRect = currentRect;
        _meshDirty = false;
        OnPopulateMesh(vh);
        vh.CopyTrianglesTo(_mesh);
    }

    /// <summary>Draws into the surface; the walk that calls this validated the rectangles top-down already.</summary>
    internal virtual void Draw(in CanvasDrawContext context)
    {
        EnsureMesh(rectTransform.CachedRect);
        var mesh = _mesh.Span;
        if (mesh.Length == 0)
            return;
        float alpha = context.Alpha * _tint.a;
        if (alpha <= 0f)
            return;
        var buffer = context.Ui.ScreenBuffer(mesh.Length);
        var m = transform.localToWorldMatrix;
        bool visible = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < mesh.Length; i++)
        {
            var v = mesh[i];
            var p = Vector2.Transform(v.Position, m);
            var c = new Color(v.Color.r * _tint.r, v.Color.g * _tint.g, v.Color.b * _tint.b, v.Color.a * alpha);
            visible |= c.a > 0f;
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
            buffer[i] = new Vertex2D(p, v.UV, c);
        }
        if (!visible || !context.IsVisible(Rect.MinMaxRect(minX, minY, maxX, maxY)))
            return;
        var span = buffer.AsSpan(0, mesh.Length);
        ScreenWinding.MakeCounterClockwise(span);
        if (context.InFadeBand(Rect.MinMaxRect(minX, minY, maxX, maxY)))
        {
            context.Surface.DrawTriangles(mainTexture, context.Ui.SoftEdges.Apply(span, context.SoftClip, context.Softness), materialForRendering);
            return;
        }
        context.Surface.DrawTriangles(mainTexture, span, materialForRendering);
    }
}
