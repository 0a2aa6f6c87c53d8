using Quorvel.Engine;
using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>How a building takes orders and serves; the scripts give the values their meaning.</summary>
[ScriptVisible]
public class BuildingInfo : Behaviour
{
    public string orderPrefab = "multi_order_right";
    public Vector3 orderOffset;
    public int deliverMode = 1;
    public bool needServe = true;
    public bool autoShowOrder;
    public bool needEat = true;
    public bool showBox = true;
    public bool allCustomersLeaveTogether;
    public int customGroup;
}
