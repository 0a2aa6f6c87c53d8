using Quorvel.Client;

namespace Quorvel.Client.Internal;

/// <summary>Calls a script-set callback so that its failure is one log line and the animation carries on.</summary>
internal static class AnimationCallbacks
{
    public static void Invoke<T>(Action<T>? callback, T animation, string what)
    {
        if (callback is null)
            return;
        try
        {
            callback(animation);
        }
        catch (Exception e)
        {
            GLog.LogError($"{what} of {animation} failed: {e.Message}");
        }
    }
}
