using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Reads keys, the mouse and the wheel from the window into a device report.</summary>
internal sealed class RaylibInput
{
    public RawInput Report { get; } = new();

    public RawInput Poll(int renderWidth, int renderHeight)
    {
        var r = Report;
        r.HeldKeys.Clear();
        foreach (var (key, code) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(key))
                r.HeldKeys.Add(code);
        }
        // Keys pressed and released between two frames show up only in this queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var code = KeyMap.Of((KeyboardKey)k);
            if (code != KeyCode.None)
                r.PressedKeys.Add(code);
        }

        // The window reports the mouse from its top left in window units; the engine wants framebuffer pixels from the bottom left.
        var mouse = Raylib.GetMousePosition();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        float sx = renderWidth / (float)sw, sy = renderHeight / (float)sh;
        r.MousePosition = new Vector2(mouse.X * sx, renderHeight - mouse.Y * sy);
        r.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        r.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        r.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        r.Scroll += Raylib.GetMouseWheelMoveV();
        r.MousePresent = true;
        return r;
    }
}
