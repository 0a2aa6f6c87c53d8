using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A view into the world: it looks along its object's forward (+z) axis, with its object's up as up, and draws into
/// <see cref="rect"/> of the screen. Enabled cameras draw lowest <see cref="depth"/> first.
/// <para>Points: screen points are pixels from the bottom left of the screen; viewport points are 0..1 across this
/// camera's rectangle; the z of a screen or viewport point is the distance in front of the camera along its forward axis.</para>
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [Serialized] Color _backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    [Serialized] float _depth;
    [Serialized] int _cullingMask = -1;
    [Serialized] Rect _rect = new(0f, 0f, 1f, 1f);
    [Serialized] bool _orthographic;
    [Serialized] float _orthographicSize = 5f;
    [Serialized] float _fieldOfView = 60f;
    [Serialized] float _nearClipPlane = 0.3f;
    [Serialized] float _farClipPlane = 1000f;
    float? _aspectOverride;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry.Current.Cameras)
            {
                if (c.CompareTag(MainCameraTag))
                    return c;
            }
            return null;
        }
    }

    /// <summary>The enabled cameras.</summary>
    public static Camera[] allCameras => RenderRegistry.Current.Cameras.ToArray();

    public static int allCamerasCount => RenderRegistry.Current.Cameras.Count;

    /// <summary>The camera being drawn, while a backend draws it.</summary>
    public static Camera? current { get; internal set; }

    public CameraClearFlags clearFlags { get => _clearFlags; set => _clearFlags = value; }

    public Color backgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float depth { get => _depth; set => _depth = value; }

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>The part of the screen drawn into, 0..1 from the bottom left.</summary>
    public Rect rect { get => _rect; set => _rect = value; }

    public bool orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Vertical field of view of the perspective view, in degrees.</summary>
    public float fieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f); }

    public float nearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }

    public float farClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    /// <summary>Width over height of the view: from the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspectOverride is { } a)
                return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspectOverride = value;
    }

    /// <summary>Goes back to the aspect of the pixel rectangle.</summary>
    public void ResetAspect() => _aspectOverride = null;

    /// <summary>The pixels of the screen (or target texture) this camera draws into.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            float x0 = MathUtil.Clamp01(_rect.xMin), y0 = MathUtil.Clamp01(_rect.yMin);
            float x1 = MathUtil.Clamp01(_rect.xMax), y1 = MathUtil.Clamp01(_rect.yMax);
            return Rect.MinMaxRect(x0 * w, y0 * h, MathF.Max(x0, x1) * w, MathF.Max(y0, y1) * h);
        }
        set
        {
            var (w, h) = TargetSize;
            _rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>From world space to the camera's eye space, which looks down its -z axis (the usual GL convention).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldRigid(), out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateScale(1f, 1f, -1f) * CameraToWorldRigid();

    /// <summary>From eye space to clip space, depth -1..1 between the clip planes (the usual GL convention).</summary>
    public Matrix4x4 projectionMatrix => ProjectionMath.Projection(_orthographic, _fieldOfView, _orthographicSize, aspect, _nearClipPlane, _farClipPlane);

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = ToCameraSpace(position);
        var ndc = ProjectionMath.ToNormalised(local, _orthographic, _fieldOfView, _orthographicSize, aspect);
        return new Vector3(0.5f + 0.5f * ndc.X, 0.5f + 0.5f * ndc.Y, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var ndc = new Vector2(position.X * 2f - 1f, position.Y * 2f - 1f);
        var local = ProjectionMath.FromNormalised(ndc, position.Z, _orthographic, _fieldOfView, _orthographicSize, aspect);
        return FromCameraSpace(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(Ratio(position.X - r.x, r.width), Ratio(position.Y - r.y, r.height), position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>The ray from the near plane through the screen point: from the eye for a perspective camera,
    /// along the forward axis for an orthographic one.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var onNear = ViewportToWorldPoint(new Vector3(position.X, position.Y, _nearClipPlane));
        var direction = _orthographic ? transform.forward : onNear - transform.position;
        return new Ray(onNear, direction);
    }

    /// <summary>The camera's placement without scale: scaling a camera's object does not change what it sees.</summary>
    Matrix4x4 CameraToWorldRigid()
    {
        var t = transform;
        return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
    }

    Vector3 ToCameraSpace(Vector3 world)
    {
        var t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
    }

    Vector3 FromCameraSpace(Vector3 local)
    {
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    static float Ratio(float value, float size) => size != 0f ? value / size : 0f;

    /// <summary>True when the camera draws objects on this layer.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32 && (_cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
