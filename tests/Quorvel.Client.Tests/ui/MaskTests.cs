/*
 * Presses, hole bounds and shader values are checked for two kinds of tutorial mask and two kinds
 * of clipping. The hollow mask tests share `Overlay`, which builds two buttons under a full-screen
 * mask; clicks are then sent at screen points, and `Take` returns what the Lua callbacks wrote to
 * `trace`. Animated values are sampled frame by frame with a fixed time step, so ranges and
 * periods can be measured. Expected positions follow from a 750 × 1334 screen whose centre is
 * (375, 667).
 */
using System.Numerics;

namespace Quorvel.Client.Tests.ui;

/// <summary>Tutorial overlays with rectangular and circular holes, and the clipping of 3D models to UI rectangles.</summary>
public sealed class MaskTests
{
    /// <summary>A full-screen hollow mask over a button at the screen centre; the hole element sits over the button.</summary>
    static WidgetScene Overlay(bool withTarget, string extra = "")
    {
        // The mask object stays inactive until its colour and rectangle are set. The target is
        // given only after activation, and `extra` runs last but before the first step, so a test
        // can still change the callback or the breathing before a frame has passed. `holeText`
        // prints the bounds relative to the centre, with one decimal.
        var s = new WidgetScene();
        s.Run($$"""
            local V2 = CS.Vector2
            local MIDDLE = { V2(0.5, 0.5), V2(0.5, 0.5) }
            button = ui.button('Buy', canvas, MIDDLE, V2(0, 0), V2(200, 100), CS.Color(0.2, 0.6, 0.3, 1), 'Buy', function() trace[#trace + 1] = 'buy' end)
            local other = ui.button('Other', canvas, MIDDLE, V2(0, 300), V2(200, 100), CS.Color(0.2, 0.6, 0.3, 1), 'Other', function() trace[#trace + 1] = 'other' end)
            local go = CS.GameObject('Tutorial', CS.RectTransform)
            go.transform:SetParent(canvas, false)
            go:SetActive(false)
            mask = go:AddComponent(CS.HollowOutMask)
            mask.color = CS.Color(0, 0, 0, 0.6)
            mask.rectTransform.anchorMin = V2(0, 0); mask.rectTransform.anchorMax = V2(1, 1); mask.rectTransform.sizeDelta = V2(0, 0)
            hole = ui.rect('Hole', mask.rectTransform, MIDDLE, V2(0, 0), V2(10, 10))
            go:SetActive(true)
            {{(withTarget ? "mask._target = hole; mask:SetTarget(button.transform, true)" : "")}}
            {{extra}}
            function holeText() return string.format('%.1f %.1f %.1f %.1f', mask.holeMin.X, mask.holeMin.Y, mask.holeMax.X, mask.holeMax.Y) end
            """);
        s.Step();
        return s;
    }

    /// <summary>
    /// Both clicks land on the centre of a button, so an empty trace shows that the mask took them.
    /// The four zeros are an empty hole, which no press can fall into.
    /// </summary>
    [Fact]
    public void Without_a_target_the_overlay_has_no_hole_and_takes_every_press()
    {
        using var s = Overlay(withTarget: false);
        s.Click(WidgetScene.Centre);
        s.Click(WidgetScene.Centre + new Vector2(0, 300));
        Assert.Equal("", s.Take());
        Assert.Equal("0.0 0.0 0.0 0.0", s.Run("print(holeText())")[0]);
    }

    [Fact]
    public void Presses_inside_the_hole_reach_the_button_and_a_click_outside_goes_to_the_script()
    {
        // The point (60, 20) lies within the button's half size of 100 × 50, even when the hole
        // has shrunk by 5. The second click is on the centre of the other button, yet "outside" is
        // traced and not "other": the mask handles the press instead of letting it through.
        using var s = Overlay(withTarget: true, extra: "mask.onClick = function() trace[#trace + 1] = 'outside' end");
        s.Click(WidgetScene.Centre + new Vector2(60, 20));
        s.Click(WidgetScene.Centre + new Vector2(0, 300));
        Assert.Equal("buy,outside", s.Take());
    }

    /// <summary>
    /// The hole element starts at 10 × 10 and takes the button's 200 × 100, so its left side rests
    /// at -100 and swings between -95 and -105.
    /// </summary>
    [Fact]
    public void The_hole_takes_the_target_size_and_breathes_five_units_each_side_with_a_period_near_one_and_a_quarter_seconds()
    {
        using var s = Overlay(withTarget: true);
        var minXs = new List<float>();
        // 160 samples of 0.01 s cover 1.6 s, enough to hold two low points about 1.25 s apart.
        for (int i = 0; i < 160; i++)
        {
            s.Step(1, 0.01f);
            minXs.Add(float.Parse(s.Run("print(mask.holeMin.X)")[0]));
        }
        Assert.InRange(minXs.Max(), -95.05f, -94.9f);
        Assert.InRange(minXs.Min(), -105.05f, -104.9f);
        // The first low is the smallest of the first 126 samples, about one period. The search for
        // the second starts 20 samples later, so that neighbours of the first low, which are also
        // below -104.9, are not taken for it. Because it stops on crossing -104.9, slightly ahead
        // of the real bottom, the measured gap comes out a little short, which the range from 1.2
        // to 1.3 allows for.
        int firstLow = minXs.IndexOf(minXs.Take(126).Min()), secondLow = minXs.FindIndex(firstLow + 20, x => x < -104.9f);
        Assert.InRange((secondLow - firstLow) * 0.01f, 1.2f, 1.3f);
    }

    [Fact]
    public void A_click_on_the_overlay_without_a_script_function_opens_the_hole_wide_and_closes_it_onto_the_target()
    {
        // With breathing switched off the closed hole can be compared exactly; otherwise it could
        // be up to 5 units off on each side.
        using var s = Overlay(withTarget: true, extra: "mask.breathOffset = CS.Vector3(0, 0, 0)");
        s.Click(WidgetScene.Centre + new Vector2(0, 300));
        // Read straight after the click, while the hole is still near its widest: half the screen
        // width is 375, inside the accepted range. After 0.6 s it has closed onto the button's
        // half size of 100 × 50.
        float wide = float.Parse(s.Run("print(mask.holeMin.X)")[0]);
        s.Wait(0.6f);
        Assert.InRange(wide, -400f, -330f);
        Assert.Equal("-100.0 -50.0 100.0 50.0", s.Run("print(holeText())")[0]);
    }

    /// <summary>
    /// The minimum starts at 100 and the maximum at 0, and points only widen them, as the object
    /// without a mesh shows by returning exactly those values. The cube spans x from 1.5 to 2.5,
    /// right of the screen centre at 375, so no corner is below 100 and the minimum stays there.
    /// The skinned cube must give the same maximum as the plain one.
    /// </summary>
    [Fact]
    public void The_screen_rectangle_of_a_model_starts_at_one_hundred_so_points_right_of_it_keep_x_min_at_one_hundred()
    {
        using var s = new WidgetScene();
        var lines = s.Run("""
            local cam = CS.GameObject('Main'):AddComponent(CS.Camera)
            cam.gameObject.tag = 'MainCamera'
            cam.orthographic = true
            cam.orthographicSize = 5
            cam.transform.position = CS.Vector3(0, 0, -10)
            local cube = CS.GameObject('Cube')
            cube:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Cube)
            cube.transform.position = CS.Vector3(2, 0, 0)
            local r = CS.HollowOutMask.GetCurrRect(cube.transform)
            print(r.xMin, r.xMax > 100)
            local empty = CS.HollowOutMask.GetRect(CS.GameObject('Empty').transform)
            print(empty.xMin, empty.yMin, empty.xMax, empty.yMax)
            local skinned = CS.GameObject('Skinned')
            skinned:AddComponent(CS.SkinnedMeshRenderer).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Cube)
            skinned.transform.position = CS.Vector3(2, 0, 0)
            local k = CS.HollowOutMask.GetCurrRect(skinned.transform)
            print(k.xMax == r.xMax, k.yMax == r.yMax, k.xMax > 100)
            """);
        Assert.Equal(["100.0\ttrue", "100.0\t100.0\t0.0\t0.0", "true\ttrue\ttrue"], lines);
    }

    /// <summary>
    /// The radius swings between 190 and 210, which is 100 ± 5 canvas units times the scale factor
    /// of 2. The scale is set before the mask is focused. The centre is compared in screen pixels
    /// with the camera's own projection of the ball.
    /// </summary>
    [Fact]
    public void A_circle_hole_follows_its_3D_focus_and_breathes_its_radius_scaled_by_the_canvas()
    {
        using var s = new WidgetScene();
        s.Run("""
            local scaler = canvas:GetComponent(CS.CanvasScaler)
            scaler.uiScaleMode = CS.CanvasScaler.ScaleMode.ConstantPixelSize
            scaler.scaleFactor = 2
            CS.PhoneHelper.UICanvasTrans = canvas
            local cam = CS.GameObject('Cam'):AddComponent(CS.Camera)
            cam.transform.position = CS.Vector3(0, 0, -10)
            local ball = CS.GameObject('Ball')
            ball.transform.position = CS.Vector3(1, 1, 0)
            local go = CS.GameObject('Circle', CS.RectTransform)
            go.transform:SetParent(canvas, false)
            circle = go:AddComponent(CS.CircleMask)
            circle:Focus(ball.transform, cam)
            expected = cam:WorldToScreenPoint(ball.transform.position)
            """);
        var radii = new List<float>();
        // 130 frames of 0.01 s are 1.3 s, long enough for the radius to reach both its smallest
        // and its largest value.
        for (int i = 0; i < 130; i++)
        {
            s.Step(1, 0.01f);
            radii.Add(float.Parse(s.Run("print(circle.material:GetFloat('_Radius'))")[0]));
        }
        Assert.InRange(radii.Min(), 189.9f, 191f);
        Assert.InRange(radii.Max(), 209f, 210.1f);
        Assert.Equal("true", s.Run("local c = circle.material:GetVector('_Center') print(math.abs(c.X - expected.X) < 0.01 and math.abs(c.Y - expected.Y) < 0.01)")[0]);
    }

    [Fact]
    public void A_clip_mask_hands_its_corners_to_every_material_under_it_and_a_model_clip_takes_the_nearest_mask()
    {
        using var s = new WidgetScene();
        // The first model is put under the panel before `UIClipMask` is added, so it is already
        // there when the mask looks for materials. The second works the other way round:
        // `UIModelClip` sits on the model and looks upwards for a `RectMask2D`.
        var lines = s.Run("""
            local V2 = CS.Vector2
            local MIDDLE = { V2(0.5, 0.5), V2(0.5, 0.5) }
            local function model(parent)
              local go = CS.GameObject('Model', CS.RectTransform)
              go.transform:SetParent(parent, false)
              local r = go:AddComponent(CS.MeshRenderer)
              r.sharedMaterial = CS.Material(CS.Shader.Find('Unlit/Color'))
              return go, r
            end
            local panel = ui.rect('Panel', canvas, MIDDLE, V2(0, 0), V2(200, 100))
            local _, r1 = model(panel)
            panel.gameObject:AddComponent(CS.UIClipMask)
            view = ui.rect('View', canvas, MIDDLE, V2(100, 0), V2(300, 400))
            view.gameObject:AddComponent(CS.RectMask2D)
            local go2, r2 = model(view)
            clip = go2:AddComponent(CS.UIModelClip)
            renderer2 = r2
            clipMat = r1.sharedMaterial
            """);
        s.Step();
        // Corners are in screen pixels: the panel is 200 × 100 around (375, 667), giving 275 to
        // 475 across and 617 to 717 up.
        Assert.Equal("275.0 617.0 475.0 717.0",
            s.Run("local m = clipMat print(m:GetFloat('_CornerMinX') .. ' ' .. m:GetFloat('_CornerMinY') .. ' ' .. m:GetFloat('_CornerMaxX') .. ' ' .. m:GetFloat('_CornerMaxY'))")[0]);
        // The view is 300 × 400 and 100 right of the centre, so it is centred on (475, 667). The
        // vector holds the minimum corner in X and Y and the maximum corner in Z and W: 325, 467,
        // 625, 867.
        Assert.Equal("true true 325.0 467.0 625.0 867.0", s.Run("""
            local m = renderer2.sharedMaterial
            local c = m:GetVector('_ClipRect')
            print(tostring(m:IsKeywordEnabled('UI_CLIP_RECT')) .. ' ' .. tostring(clip.parentMask ~= nil) .. ' ' .. c.X .. ' ' .. c.Y .. ' ' .. c.Z .. ' ' .. c.W)
            """)[0]);
        // The canvas has no `RectMask2D`, so after the move there is none above the model and the
        // clip has to drop the one it held.
        s.Run("clip.transform:SetParent(canvas, false)");
        s.Step(2);
        Assert.Equal("false", s.Run("print(clip.parentMask ~= nil)")[0]);
    }
}
