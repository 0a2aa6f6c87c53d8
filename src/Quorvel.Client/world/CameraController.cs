/*
 * Keeps a camera at lookAtPos minus camDirection times camDistance; gestures and following change
 * those values and Place turns them into a position. Start derives them from the view's centre
 * ray. LateUpdate then picks one mode per frame, with two fingers before one finger and following
 * last. Tweens on the transform are killed before another mode moves it, so that two writers do
 * not compete.
 */
using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Orbits its camera around a look-at point: one finger moves the point within limits, two fingers twist, tilt and
/// pinch; it can follow <see cref="player"/> (drifting towards <see cref="mapCenter"/> when zoomed out) and glide
/// to a point. Runs in the late tick, after other objects moved; fingers that began over the UI are ignored.
/// </summary>
[ScriptVisible]
public class CameraController : Behaviour
{
    const float TiltDegreesPerUnit = 0.07f;
    const float LowestPitch = 25f;
    const float HighestPitch = 85f;

    public float Sensitivity = 0.1f;
    /// <summary>
    /// Bounds for the look-at point, not for the camera itself. Left at zero, they pin that
    /// coordinate to 0 on the first one-finger drag.
    /// </summary>
    public Vector2 camPosXLimit;
    public Vector2 camPosZLimit;
    public Vector2 camDistanceLimit = new(10f, 100f);
    public GameObject? player;
    public Vector3 mapCenter;
    public float followThresholdDistanceRate = 0.8f;
    public float followSmothTime = 0.3f;
    public bool enableTwist;
    public bool enablePinch = true;

    [NonSerialized] public Camera? cam;
    [NonSerialized] public Vector3 lookAtPos;
    [NonSerialized] public float camDistance;
    [NonSerialized] public Vector3 camDirection;
    /// <summary>
    /// Carried between frames by SmoothDamp; StartFollow zeroes it so that an earlier chase does
    /// not give the new one a push.
    /// </summary>
    [NonSerialized] public Vector3 followVelocity;
    [NonSerialized] public bool following;

    readonly List<Finger> _fingers = new();

    public void StartFollow()
    {
        following = true;
        followVelocity = Vector3.Zero;
        Tween.KillTweensOf(transform);
    }

    public void StopFollow() => following = false;

    /// <summary>Glides the camera, linearly over <paramref name="time"/> seconds, to look at <paramref name="pos"/>.</summary>
    public void LookAt(Vector3 pos, float time)
    {
        following = false;
        lookAtPos = pos;
        Tween.KillTweensOf(transform);
        // Only the position is tweened; direction and distance stay, so the view keeps its angle.
        transform.TweenPosition(pos - camDirection * camDistance, time).WithEasing(Easing.Linear);
    }

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (!cam)
        {
            Log.Error($"CameraController {name}: no camera on the object");
            return;
        }
        var ray = cam!.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        camDirection = ray.direction;
        // If the ray meets nothing, the point and the distance keep their earlier values.
        if (Physics.Raycast(ray, out var hit))
        {
            lookAtPos = hit.point;
            camDistance = hit.distance;
        }
    }

    protected override void LateUpdate()
    {
        if (!cam)
            return;
        var fingers = Gestures.GetFingers(_fingers, ignoreStartedOverGui: true);
        if (fingers.Count >= 2)
            TwoFingers(fingers);
        else if (fingers.Count == 1)
            OneFinger(fingers);
        else if (following && player)
            Follow();
    }

    void TwoFingers(List<Finger> fingers)
    {
        Tween.KillTweensOf(transform);
        var t = transform;
        // This switch governs tilting as well as twisting.
        if (enableTwist)
        {
            float twist = Gestures.GetTwistDegrees(fingers) * Sensitivity;
            if (twist != 0f)
            {
                Orbit.RotateAround(t, lookAtPos, Vector3.UnitY, twist);
                camDirection = Direction();
            }
            float a = Gestures.GetScaledDelta(fingers).Y;
            float pitch = Pitch();
            // The pitch is tested before the turn: from 85 up only a negative delta passes, from
            // 25 down only a positive one, so a camera outside the range can still come back.
            if (a != 0f && ((a > 0f && pitch < HighestPitch) || (a < 0f && pitch > LowestPitch)))
            {
                Orbit.RotateAround(t, lookAtPos, t.right, a * TiltDegreesPerUnit);
                camDirection = Direction();
            }
            following = false;
        }
        if (!enablePinch)
            return;
        float s = Gestures.GetPinchScale(fingers);
        // Two fingers end following even when the pinch scale is exactly 1.
        following = false;
        if (s == 1f)
            return;
        // Distance does not change the image size of an orthographic camera, so the pinch changes
        // its size instead, within the same limits.
        if (cam!.orthographic)
        {
            cam.orthographicSize = Math.Clamp((2f - s) * cam.orthographicSize, Min(camDistanceLimit), Max(camDistanceLimit));
            return;
        }
        // Spreading the fingers brings the camera closer: scale 1.1 at distance 50 gives 0.9 * 50
        // = 45, and scale 0.8 gives 60.
        camDistance = Math.Clamp((2f - s) * camDistance, Min(camDistanceLimit), Max(camDistanceLimit));
        Place();
    }

    void OneFinger(List<Finger> fingers)
    {
        Tween.KillTweensOf(transform);
        var delta = Gestures.ScreenToWorldDelta(cam!, Gestures.GetLastScreenCenter(fingers), Gestures.GetScreenCenter(fingers));
        // The delta is subtracted so that the ground appears to move with the finger. Height has
        // no limit, unlike X and Z.
        lookAtPos.Y -= delta.Y * Sensitivity;
        lookAtPos.X = Math.Clamp(lookAtPos.X - delta.X * Sensitivity, Min(camPosXLimit), Max(camPosXLimit));
        lookAtPos.Z = Math.Clamp(lookAtPos.Z - delta.Z * Sensitivity, Min(camPosZLimit), Max(camPosZLimit));
        Place();
        following = false;
    }

    void Follow()
    {
        var at = player!.transform.position;
        float reach = Max(camDistanceLimit) * followThresholdDistanceRate;
        // With a largest distance of 100 and a rate of 0.8 the reach is 80: at distance 40 the
        // goal lies halfway between player and mapCenter, and from 80 on it is mapCenter. A reach
        // of zero would divide by zero, so it counts as fully zoomed out.
        float k = reach > 0f ? MathUtil.Clamp01(camDistance / reach) : 1f;
        var goal = at + (mapCenter - at) * k;
        lookAtPos = Orbit.SmoothDamp(lookAtPos, goal, ref followVelocity, followSmothTime, Time.deltaTime);
        Place();
    }

    void Place() => transform.position = lookAtPos - camDirection * camDistance;

    Vector3 Direction()
    {
        var d = lookAtPos - transform.position;
        // With the camera exactly on the point there is no direction to normalize, so the last one
        // is kept.
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : camDirection;
    }

    /// <summary>The camera's local pitch in degrees, looking down positive.</summary>
    float Pitch()
    {
        float x = transform.localEulerAngles.X;
        // Maps angles above 180 to negative ones, so 350 becomes -10 and compares properly with
        // the pitch limits.
        return x > 180f ? x - 360f : x;
    }

    // Limits written the wrong way round still clamp instead of throwing.
    static float Min(Vector2 range) => MathF.Min(range.X, range.Y);
    static float Max(Vector2 range) => MathF.Max(range.X, range.Y);
}
