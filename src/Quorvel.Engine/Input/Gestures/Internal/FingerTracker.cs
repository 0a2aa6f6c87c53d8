using System.Numerics;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Follows the frame's touches as fingers: a finger keeps its start point and whether it began over the UI, and
/// its last position is the one it had in the previous frame. Updated once per frame right after input, so a
/// finger's start is judged in the frame it went down whoever asks later. Finger objects are reused.
/// </summary>
internal sealed class FingerTracker
{
    static EngineWorld? _world;
    static FingerTracker? _tracker;

    readonly List<Finger> _fingers = new();
    readonly Stack<Finger> _spare = new();
    readonly List<RaycastResult> _hits = new();

    public static FingerTracker Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(world, _world) || _tracker is null)
            {
                _world = world;
                _tracker = new FingerTracker();
            }
            return _tracker;
        }
    }

    public List<Finger> Fingers => _fingers;

    public Vector2 ReferenceResolution = new(750f, 1334f);
    public float WheelPinchSensitivity = 0.1f;

    public void Update(float deltaTime)
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].up)
            {
                _spare.Push(_fingers[i]);
                _fingers.RemoveAt(i);
            }
        }
        int touches = Input.touchCount;
        foreach (var finger in _fingers)
        {
            // A finger whose touch vanished without an end report is lifted where it was.
            finger.up = true;
            finger.down = false;
            finger.lastScreenPosition = finger.screenPosition;
        }
        for (int t = 0; t < touches; t++)
            Track(Input.GetTouch(t), deltaTime);
    }

    void Track(Touch touch, float deltaTime)
    {
        var finger = Find(touch.fingerId);
        bool lifted = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (finger is null)
        {
            if (lifted && touch.phase == TouchPhase.Canceled)
                return;
            finger = _spare.Count > 0 ? _spare.Pop() : new Finger();
            finger.index = touch.fingerId;
            finger.down = true;
            finger.age = 0f;
            finger.startScreenPosition = finger.lastScreenPosition = finger.screenPosition = touch.position;
            finger.startedOverGui = IsOverGui(touch.position);
            _fingers.Add(finger);
        }
        else
        {
            finger.age += deltaTime;
            finger.screenPosition = touch.position;
        }
        finger.tapCount = touch.tapCount;
        finger.up = lifted;
    }

    Finger? Find(int id)
    {
        foreach (var finger in _fingers)
        {
            if (finger.index == id)
                return finger;
        }
        return null;
    }

    /// <summary>What the event system decides: a UI element that takes pointer casts lies under the point.</summary>
    public bool IsOverGui(Vector2 screenPosition)
    {
        var events = EventSystem.current;
        if (events is null || !events.isActiveAndEnabled)
            return false;
        _hits.Clear();
        events.RaycastAll(screenPosition, _hits);
        return _hits.Count > 0;
    }
}
