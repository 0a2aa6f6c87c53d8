/*
 * Watches its own world position in LateUpdate and calls Fit on the first pass and after each
 * move. Fit converts the screen edges into the parent's local space, compares them with the
 * content's extent there, and shifts the object by the overhang. The arrow is placed from its
 * position at wake, so repeated fits do not add up.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Pushes a popup back inside the screen when its content would stick out, and moves its arrow the other way so
/// that it keeps pointing at the spot the popup came from. Works on screen-overlay canvases, where a UI object's
/// world position is its screen position.
/// </summary>
[ScriptVisible]
public class ScreenSizeFitter : Behaviour
{
    const float MoveEpsilon = 1e-5f;

    public RectTransform? contentRect;
    public GameObject? arrow;
    public float arrowOffset = 25f;
    public bool fitHorizontal = true;
    public bool fitVertical = true;

    Vector2 _arrowAtWake;
    Vector3 _lastWorld;
    bool _fitted;

    protected override void Awake()
    {
        if (arrow?.transform is RectTransform a)
            _arrowAtWake = a.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        var world = transform.position;
        // Only movement triggers another fit; a change of content size alone does not. The
        // position is recorded after Fit, so the shift Fit makes is not taken for a new move.
        if (_fitted && Vector3.Distance(world, _lastWorld) < MoveEpsilon)
            return;
        Fit();
        _fitted = true;
        _lastWorld = transform.position;
    }

    void Fit()
    {
        if (contentRect is null || transform is not RectTransform rect || transform.parent is not { } parent)
            return;
        var p = new Vector2(transform.position.X, transform.position.Y);
        var lp = transform.localPosition;
        var size = new Vector2(contentRect.rect.width, contentRect.rect.height);
        var pivot = contentRect.pivot;
        float dx = 0f, dy = 0f;
        if (fitHorizontal)
        {
            var left = parent.InverseTransformPoint(new Vector3(0f, p.Y, 0f));
            var right = parent.InverseTransformPoint(new Vector3(Screen.width, p.Y, 0f));
            // With width 200, pivot 0.5 and local X 30, low is -70; against a left edge at 0 that
            // gives dx = 70. If both sides stick out, the left edge wins.
            float low = lp.X - size.X * pivot.X, high = lp.X + size.X * (1f - pivot.X);
            if (low < left.X)
                dx = left.X - low;
            else if (right.X < high)
                dx = right.X - high;
            if (arrow?.transform is RectTransform a)
            {
                // Keeps the arrow arrowOffset inside the content's ends: width 200 and offset 25
                // allow -75 to 75. For content narrower than twice the offset limit is negative,
                // and the Max below keeps the clamp's upper bound from falling under its lower
                // one, which would throw.
                float limit = size.X / 2f - arrowOffset;
                a.anchoredPosition = new Vector2(Math.Clamp(_arrowAtWake.X - dx, -limit, MathF.Max(-limit, limit)), _arrowAtWake.Y);
            }
        }
        if (fitVertical)
        {
            var top = parent.InverseTransformPoint(new Vector3(p.X, Screen.height, 0f));
            var bottom = parent.InverseTransformPoint(new Vector3(p.X, 0f, 0f));
            float high = lp.Y + size.Y * (1f - pivot.Y), low = lp.Y - size.Y * pivot.Y;
            if (high > top.Y)
                dy = top.Y - high;
            else if (bottom.Y > low)
                dy = bottom.Y - low;
        }
        if (dx == 0f && dy == 0f)
            return;
        rect.anchoredPosition += new Vector2(dx, dy);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}
