using Quorvel.Engine;

namespace Quorvel.Client;

public static class EngineHelper
{
    /// <summary>Sets the layer on the object and every active descendant; inactive descendants keep theirs.</summary>
    public static void SetLayer(GameObject gameObject, int layer)
    {
        gameObject.layer = layer;
        var t = gameObject.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf)
                SetLayer(child, layer);
        }
    }

    public static bool GetKeyDown(KeyCode keyCode) => Input.GetKeyDown(keyCode);
}
