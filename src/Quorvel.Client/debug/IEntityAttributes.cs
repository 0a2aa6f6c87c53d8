namespace Quorvel.Client;

/// <summary>
/// An entity's combat attributes by code, as its script bridge exposes them (<c>GetEntityAttr</c>/<c>SetEntityAttr</c>);
/// the inspector works through this.
/// </summary>
public interface IEntityAttributes
{
    float GetEntityAttr(string code, int index);
    void SetEntityAttr(string code, int index, float value);
}
