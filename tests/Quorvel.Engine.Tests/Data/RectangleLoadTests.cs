/*
 * Writes a canvas with one anchored panel under one host, then loads it under a second host with a
 * smaller screen and checks that the panel's anchored position is unchanged. Only the text passes
 * between the two, since the first host is closed before the second opens.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Data;

public class RectangleLoadTests
{
    [Fact]
    public void A_loaded_layout_keeps_its_anchored_positions_when_the_canvas_takes_the_screen_size()
    {
        string file;
        using (EngineHost.CreateHeadless())
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            ((RectTransform)canvas.transform).sizeDelta = new Vector2(750, 1334);
            var panel = new GameObject("panel", typeof(RectTransform));
            var rt = (RectTransform)panel.transform;
            rt.SetParent(canvas.transform, false);
            // Anchored to the middle of the parent's bottom edge, a point that moves when the
            // parent's width changes.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(0, 260);
            rt.sizeDelta = new Vector2(600, 180);
            canvas.AddComponent<Canvas>();
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(750, 1334);
            scaler.matchWidthOrHeight = 1f;
            file = SceneData.Write([canvas]);
        }

        // A smaller window than the reference: the canvas is first sized to the screen, then scaled back up.
        using var host = EngineHost.CreateHeadless(new DeviceProfile { ScreenWidth = 518, ScreenHeight = 921 });
        SceneData.Build(file, "layout.scene");
        // One frame lets the canvas adapt to the screen of 518 by 921 before the panel is read.
        host.Step();
        var loaded = (RectTransform)GameObject.Find("Canvas/panel")!.transform;
        // Compared exactly, so the position must be held as loaded and not worked back from a
        // resized parent, which could shift or round it.
        Assert.Equal(new Vector2(0, 260), loaded.anchoredPosition);
    }
}
