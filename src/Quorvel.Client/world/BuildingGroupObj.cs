using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A building's parts as the scripts switch them between locked and open.</summary>
[ScriptVisible]
public class BuildingGroupObj : SceneObj
{
    public GameObject? obj;
    public GameObject? lockObj;
    public GameObject? baseGround;
    public GameObject? lockGround;
    public GameObject? lockFlag;
    public GameObject? lockIcon;
    public GameObject? unlockIcon;
    public GameObject? box;
    public GameObject? foodObj;
    public List<GameObject?> buildingList = new();
}
