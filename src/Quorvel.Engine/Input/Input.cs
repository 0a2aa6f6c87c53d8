using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Keys, mouse and touches of the current frame. Screen positions are pixels from the bottom left.</summary>
public static class Input
{
    static InputState S => EngineWorld.Current.Input;

    public static bool GetKey(KeyCode key) => S.Held(key);
    public static bool GetKeyDown(KeyCode key) => S.Down(key);
    public static bool GetKeyUp(KeyCode key) => S.Up(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.Scroll;
    public static bool mousePresent => S.MousePresent;
    public static bool GetMouseButton(int button) => S.Mouse(button);
    public static bool GetMouseButtonDown(int button) => S.MouseDown(button);
    public static bool GetMouseButtonUp(int button) => S.MouseUp(button);

    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    public static Touch[] touches
    {
        get
        {
            var result = new Touch[S.TouchCount];
            for (int i = 0; i < result.Length; i++)
                result[i] = S.GetTouch(i);
            return result;
        }
    }

    /// <summary>The key that, held with the left button, adds a mirrored second finger on the desktop.</summary>
    public static KeyCode secondFingerKey
    {
        get => S.SecondFingerKey;
        set => S.SecondFingerKey = value;
    }
}
