using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Touch gestures over the fingers of the current frame: the fingers that are down (optionally only those that did
/// not begin over the UI), their centre, movement, pinch scale and twist, and their movement projected on a world
/// plane through a camera. Every measure of a set of fingers compares this frame with the last one over the same
/// fingers, so a finger going down or up never makes the centre jump. On the desktop the mouse is finger 0 and
/// Left Ctrl adds a mirrored finger 1; the mouse wheel also pinches.
/// </summary>
public static class Gestures
{
    static FingerTracker T => FingerTracker.Current;

    /// <summary>The screen size gestures are measured against: <see cref="Finger.scaledDelta"/> is what a finger
    /// would have moved on a screen of this size.</summary>
    public static Vector2 referenceResolution
    {
        get => T.ReferenceResolution;
        set => T.ReferenceResolution = value;
    }

    /// <summary>How much one notch of the mouse wheel pinches (0: the wheel does not pinch).</summary>
    public static float wheelPinchSensitivity
    {
        get => T.WheelPinchSensitivity;
        set => T.WheelPinchSensitivity = value;
    }

    /// <summary>Reference diagonal over screen diagonal.</summary>
    public static float scalingFactor
    {
        get
        {
            var reference = T.ReferenceResolution;
            float screen = MathF.Sqrt((float)Screen.width * Screen.width + (float)Screen.height * Screen.height);
            return screen > 0f && reference.LengthSquared() > 0f ? reference.Length() / screen : 1f;
        }
    }

    /// <summary>Every tracked finger, lifted ones of this frame included.</summary>
    public static IReadOnlyList<Finger> allFingers => T.Fingers;

    /// <summary>The fingers that are down, into a list the caller owns (cleared first).</summary>
    public static List<Finger> GetFingers(List<Finger> into, bool ignoreStartedOverGui = true)
    {
        into.Clear();
        foreach (var finger in T.Fingers)
        {
            if (!finger.up && !(ignoreStartedOverGui && finger.startedOverGui))
                into.Add(finger);
        }
        return into;
    }

    static readonly List<Finger> Shared = new();

    /// <summary>The fingers that are down, in a list shared by every caller and refilled on each call.</summary>
    public static List<Finger> GetFingers(bool ignoreStartedOverGui = true) => GetFingers(Shared, ignoreStartedOverGui);

    /// <summary>True when the event system has a UI element under the screen point.</summary>
    public static bool IsOverGui(Vector2 screenPosition) => T.IsOverGui(screenPosition);

    public static Vector2 GetScreenCenter(IReadOnlyList<Finger> fingers) => Center(fingers, last: false);

    public static Vector2 GetLastScreenCenter(IReadOnlyList<Finger> fingers) => Center(fingers, last: true);

    /// <summary>How far the fingers' centre moved since the last frame, in pixels.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers) => Center(fingers, false) - Center(fingers, true);

    /// <summary><see cref="GetScreenDelta"/> at the reference resolution.</summary>
    public static Vector2 GetScaledDelta(IReadOnlyList<Finger> fingers) => GetScreenDelta(fingers) * scalingFactor;

    /// <summary>The mean distance of the fingers from their centre, in pixels.</summary>
    public static float GetScreenSpread(IReadOnlyList<Finger> fingers) => Spread(fingers, last: false);

    public static float GetLastScreenSpread(IReadOnlyList<Finger> fingers) => Spread(fingers, last: true);

    /// <summary>
    /// This frame's spread over the last frame's (above 1 when the fingers move apart); 1 with fewer than two fingers.
    /// A wheel notch away from the user multiplies it by 1 + <see cref="wheelPinchSensitivity"/> (a notch towards the
    /// user divides), unless the mouse is over the UI.
    /// </summary>
    public static float GetPinchScale(IReadOnlyList<Finger> fingers)
    {
        float scale = 1f;
        if (fingers.Count >= 2)
        {
            float last = Spread(fingers, true), now = Spread(fingers, false);
            if (last > 0f && now > 0f)
                scale = now / last;
        }
        float wheel = Input.mouseScrollDelta.Y;
        float sensitivity = T.WheelPinchSensitivity;
        if (wheel != 0f && sensitivity != 0f && !T.IsOverGui(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)))
            scale *= MathF.Pow(1f + sensitivity, wheel);
        return scale;
    }

    /// <summary>Degrees the fingers turned around their centre since the last frame, counter-clockwise positive;
    /// 0 with fewer than two fingers.</summary>
    public static float GetTwistDegrees(IReadOnlyList<Finger> fingers) => GetTwistRadians(fingers) * (180f / MathF.PI);

    public static float GetTwistRadians(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count < 2)
            return 0f;
        var centre = Center(fingers, false);
        var lastCentre = Center(fingers, true);
        float sum = 0f;
        int counted = 0;
        foreach (var finger in fingers)
        {
            var now = finger.screenPosition - centre;
            var before = finger.lastScreenPosition - lastCentre;
            // A finger on the centre has no direction to turn.
            if (now.LengthSquared() < 1e-6f || before.LengthSquared() < 1e-6f)
                continue;
            sum += MathF.Atan2(before.X * now.Y - before.Y * now.X, Vector2.Dot(before, now));
            counted++;
        }
        return counted > 0 ? sum / counted : 0f;
    }

    /// <summary>How far the point under the fingers' centre moved on the horizontal plane at height
    /// <paramref name="planeHeight"/>, seen through the camera: the world movement that keeps the ground under the fingers.</summary>
    public static Vector3 GetWorldDelta(IReadOnlyList<Finger> fingers, Camera camera, float planeHeight = 0f)
        => GetWorldDelta(fingers, camera, new Vector3(0f, planeHeight, 0f), Vector3.UnitY);

    /// <summary>The same on any plane through <paramref name="planePoint"/>; zero when either centre's ray misses it.</summary>
    public static Vector3 GetWorldDelta(IReadOnlyList<Finger> fingers, Camera camera, Vector3 planePoint, Vector3 planeNormal)
    {
        if (fingers.Count == 0)
            return Vector3.Zero;
        return ScreenToPlane(camera, Center(fingers, true), planePoint, planeNormal, out var before)
            && ScreenToPlane(camera, Center(fingers, false), planePoint, planeNormal, out var now)
            ? now - before
            : Vector3.Zero;
    }

    /// <summary>The world delta between two screen points on the horizontal plane at <paramref name="planeHeight"/>.</summary>
    public static Vector3 ScreenToWorldDelta(Camera camera, Vector2 lastScreenPoint, Vector2 screenPoint, float planeHeight = 0f)
    {
        var point = new Vector3(0f, planeHeight, 0f);
        return ScreenToPlane(camera, lastScreenPoint, point, Vector3.UnitY, out var before)
            && ScreenToPlane(camera, screenPoint, point, Vector3.UnitY, out var now)
            ? now - before
            : Vector3.Zero;
    }

    /// <summary>Where the camera's ray through the screen point meets the plane; false when it runs parallel to it or
    /// meets it behind the camera, or there is no camera.</summary>
    public static bool ScreenToPlane(Camera? camera, Vector2 screenPoint, Vector3 planePoint, Vector3 planeNormal, out Vector3 position)
    {
        position = Vector3.Zero;
        if (camera == null || planeNormal.LengthSquared() == 0f)
            return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = Vector3.Normalize(planeNormal);
        float along = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(along) < 1e-6f)
            return false;
        float distance = Vector3.Dot(planePoint - ray.origin, normal) / along;
        if (distance < 0f)
            return false;
        position = ray.GetPoint(distance);
        return true;
    }

    static Vector2 Center(IReadOnlyList<Finger> fingers, bool last)
    {
        if (fingers.Count == 0)
            return Vector2.Zero;
        var sum = Vector2.Zero;
        for (int i = 0; i < fingers.Count; i++)
            sum += last ? fingers[i].lastScreenPosition : fingers[i].screenPosition;
        return sum / fingers.Count;
    }

    static float Spread(IReadOnlyList<Finger> fingers, bool last)
    {
        if (fingers.Count < 2)
            return 0f;
        var centre = Center(fingers, last);
        float sum = 0f;
        for (int i = 0; i < fingers.Count; i++)
            sum += Vector2.Distance(last ? fingers[i].lastScreenPosition : fingers[i].screenPosition, centre);
        return sum / fingers.Count;
    }
}
