using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>One cooking station: where the cook stands, the food on it and where it is served from.</summary>
[ScriptVisible, Serializable]
public class CookFoodPoint
{
    public int id = 1;
    public GameObject? cookPoint;
    public GameObject? food;
    public GameObject? serverPoint;
}
