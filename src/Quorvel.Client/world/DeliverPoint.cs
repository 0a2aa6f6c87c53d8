using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>One delivery place and the food shown on it.</summary>
[ScriptVisible, Serializable]
public class DeliverPoint
{
    public int id = 1;
    public GameObject? sendPoint;
    public GameObject? food;
}
