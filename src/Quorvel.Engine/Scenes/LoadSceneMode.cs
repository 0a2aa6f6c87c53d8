namespace Quorvel.Engine;

public enum LoadSceneMode
{
    /// <summary>Destroys every object except those of the surviving scene, then loads.</summary>
    Single = 0,
    Additive = 1,
}
