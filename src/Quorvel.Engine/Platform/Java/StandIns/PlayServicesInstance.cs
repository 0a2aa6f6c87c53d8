/*
 * Answers the availability check with the owner's ResultCode, read at each call so later changes
 * show; a null context raises NullPointerException.
 */
namespace Quorvel.Engine;

/// <summary>The availability object of the Play services stand-in.</summary>
public sealed class PlayServicesInstance : JavaStandIn
{
    internal PlayServicesInstance(PlayServicesStandIn owner) : base(PlayServicesStandIn.JavaClassName)
    {
        Method<int, ActivityStandIn>("isGooglePlayServicesAvailable", context =>
            context is null ? throw JavaException.NullPointer("context") : owner.ResultCode);
    }
}
