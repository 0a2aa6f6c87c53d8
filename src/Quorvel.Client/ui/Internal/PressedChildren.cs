using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>The direct children of a button with their local positions when recorded, to press them down and back.</summary>
internal sealed class PressedChildren
{
    readonly List<(Transform trans, Vector3 norPos)> _children = new();

    public void Record(Transform parent)
    {
        _children.Clear();
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            _children.Add((child, child.localPosition));
        }
    }

    public void Raise(float yOffset)
    {
        foreach (var (trans, norPos) in _children)
        {
            if (EngineObject.IsAlive(trans))
                trans.localPosition = norPos + new Vector3(0f, yOffset, 0f);
        }
    }

    public void Restore() => Raise(0f);
}
