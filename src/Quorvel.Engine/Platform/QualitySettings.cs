using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>The quality table: level 2 ("Medium") is the game's normal setting.</summary>
public static class QualitySettings
{
    public static readonly string[] names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public static int GetQualityLevel() => EngineWorld.Current.App.QualityLevel;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
        => EngineWorld.Current.App.QualityLevel = Math.Clamp(index, 0, names.Length - 1);

    /// <summary>0: no vertical sync (the target frame rate paces the loop); 1: every refresh.</summary>
    public static int vSyncCount
    {
        get => EngineWorld.Current.App.VSyncCount;
        set => EngineWorld.Current.App.VSyncCount = Math.Clamp(value, 0, 4);
    }
}
