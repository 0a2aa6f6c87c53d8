using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Keeps a panel out of the screen's notch area: its top edge, and a mask's top padding, move down by the notch.</summary>
[ScriptVisible]
public class NotchFit : Behaviour
{
    protected override void Awake()
    {
        int n = ScreenNotch.Height;
        if (transform is RectTransform rect)
            rect.offsetMax = new Vector2(rect.offsetMax.X, -n);
        if (GetComponent<RectMask2D>() is { } mask)
            mask.padding = mask.padding with { W = -n };
    }
}
