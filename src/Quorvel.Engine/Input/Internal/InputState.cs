/*
 * Turns each frame's raw device report into queryable key, mouse and touch state, with down and up
 * edges found by comparing the report with the state kept from the previous call. Apply must run
 * once per frame before the queries are read, because an edge lasts only until the next Apply.
 * Keys are settled first, then mouse buttons, which also fill key slots, and finally touches,
 * copied from the report or emulated from the mouse.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>The input of the current frame, derived from a device report at the start of the frame.</summary>
internal sealed class InputState
{
    const int KeySlots = 512;

    readonly bool[] _held = new bool[KeySlots];
    readonly bool[] _down = new bool[KeySlots];
    readonly bool[] _up = new bool[KeySlots];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mouseDown = new bool[3];
    readonly bool[] _mouseUp = new bool[3];
    readonly Touch[] _touches = new Touch[10];
    /// <summary>
    /// Whether each mouse-driven finger was still down after the last frame; with _emulatedPos it
    /// decides the next phase and delta.
    /// </summary>
    readonly bool[] _emulated = new bool[2];
    readonly Vector2[] _emulatedPos = new Vector2[2];

    public int TouchCount;
    public Vector2 MousePosition;
    public Vector2 Scroll;
    public bool MousePresent = true;
    public bool AnyKey;
    public bool AnyKeyDown;

    /// <summary>Holding this key while the left button is down adds a second finger mirrored around the screen centre.</summary>
    public KeyCode SecondFingerKey = KeyCode.LeftControl;

    public bool Held(KeyCode k) => Index(k) is var i && i >= 0 && _held[i];
    public bool Down(KeyCode k) => Index(k) is var i && i >= 0 && _down[i];
    public bool Up(KeyCode k) => Index(k) is var i && i >= 0 && _up[i];
    public bool Mouse(int b) => (uint)b < 3 && _mouse[b];
    public bool MouseDown(int b) => (uint)b < 3 && _mouseDown[b];
    public bool MouseUp(int b) => (uint)b < 3 && _mouseUp[b];
    /// <summary>
    /// Slots past TouchCount can still hold touches from earlier frames, so the bound is the count
    /// and not the array length. The unsigned cast also rejects negative indices.
    /// </summary>
    public Touch GetTouch(int i) => (uint)i < (uint)TouchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i));

    static int Index(KeyCode k) => (int)k is var i && i >= 0 && i < KeySlots ? i : -1;

    // Keys with any state this frame, so a frame touches only those instead of every slot.
    readonly List<int> _touched = new();
    readonly List<int> _nextTouched = new();

    public void Apply(RawInput raw, int screenWidth, int screenHeight, float deltaTime)
    {
        _nextTouched.Clear();
        // Edges last one frame, so last frame's slots are cleared before new ones are set. A
        // released key stays listed once more so that its up edge is cleared next time.
        foreach (int i in _touched)
        {
            _down[i] = false;
            _up[i] = false;
            if (_held[i] && !raw.HeldKeys.Contains((KeyCode)i))
            {
                _held[i] = false;
                _up[i] = true;
                _nextTouched.Add(i);
            }
        }
        foreach (var k in raw.HeldKeys)
        {
            if (Index(k) is var i && i >= 0)
            {
                // Only a key not held before gets a down edge: held over three frames, it reads
                // down, then held alone twice.
                _down[i] |= !_held[i];
                _held[i] = true;
                _nextTouched.Add(i);
            }
        }
        // Catches a key pressed and released between two reports: it reads down for this frame
        // without ever being held.
        foreach (var k in raw.PressedKeys)
        {
            if (Index(k) is var i && i >= 0)
            {
                _down[i] = true;
                _nextTouched.Add(i);
            }
        }
        // Must follow the key loops: the release pass sees a held button missing from HeldKeys as
        // let go, and these assignments overwrite that result.
        for (int b = 0; b < 3; b++)
        {
            bool now = raw.MouseButtons[b];
            _mouseDown[b] = now && !_mouse[b];
            _mouseUp[b] = !now && _mouse[b];
            _mouse[b] = now;
            int key = (int)KeyCode.Mouse0 + b;
            _down[key] = _mouseDown[b];
            _up[key] = _mouseUp[b];
            _held[key] = now;
            if (now || _mouseUp[b])
                _nextTouched.Add(key);
        }
        _touched.Clear();
        AnyKey = false;
        AnyKeyDown = false;
        foreach (int i in _nextTouched)
        {
            // A slot can be queued by several passes above; keeping it once stops the list from
            // growing with repeats.
            if (_touched.Contains(i))
                continue;
            _touched.Add(i);
            AnyKey |= _held[i];
            AnyKeyDown |= _down[i];
        }
        MousePosition = raw.MousePosition;
        Scroll = raw.Scroll;
        MousePresent = raw.MousePresent;

        if (raw.Touches.Count > 0)
        {
            TouchCount = Math.Min(raw.Touches.Count, _touches.Length);
            for (int i = 0; i < TouchCount; i++)
                _touches[i] = raw.Touches[i];
            // Forgets the mouse fingers, so emulation starts again with Began once the real
            // touches are gone.
            _emulated[0] = _emulated[1] = false;
            return;
        }
        EmulateFingers(screenWidth, screenHeight, deltaTime);
    }

    /// <summary>The left button is finger 0; the modifier adds finger 1 mirrored around the centre (pinch, twist).</summary>
    void EmulateFingers(int screenWidth, int screenHeight, float deltaTime)
    {
        TouchCount = 0;
        var centre = new Vector2(screenWidth / 2f, screenHeight / 2f);
        bool first = _mouse[0] || _mouseUp[0];
        bool secondHeld = _mouse[0] && Held(SecondFingerKey);
        // The second finger stays in for one more frame after the key or button is let go, so that
        // its Ended is reported.
        bool second = secondHeld || _emulated[1];
        if (first)
            AddEmulated(0, MousePosition, _mouse[0], deltaTime);
        // On an 800x600 screen with the mouse at (500, 350), the mirrored finger is at (300, 250).
        if (second)
            AddEmulated(1, centre * 2f - MousePosition, secondHeld, deltaTime);
    }

    void AddEmulated(int finger, Vector2 position, bool held, float deltaTime)
    {
        TouchPhase phase;
        Vector2 delta = Vector2.Zero;
        if (!_emulated[finger])
        {
            phase = TouchPhase.Began;
        }
        else
        {
            delta = position - _emulatedPos[finger];
            phase = !held ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        if (!held && !_emulated[finger])
            return; // pressed and released between two frames: nothing to report as a finger
        _touches[TouchCount++] = new Touch
        {
            fingerId = finger,
            position = position,
            deltaPosition = delta,
            deltaTime = deltaTime,
            tapCount = 1,
            phase = phase,
        };
        // Storing held here makes Ended come once: the next frame finds the finger absent.
        _emulated[finger] = held;
        _emulatedPos[finger] = position;
    }
}
