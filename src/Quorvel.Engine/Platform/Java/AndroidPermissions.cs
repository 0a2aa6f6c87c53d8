namespace Quorvel.Engine;

/// <summary>Android runtime permissions: the engine's query and request (Android only).</summary>
public static class AndroidPermissions
{
    static AndroidPermissionState State => AndroidDevice.Current.RequireAndroid().Permissions;

    /// <summary>Whether the user has granted the permission, e.g. "android.permission.WRITE_EXTERNAL_STORAGE".</summary>
    public static bool IsGranted(string permission) => State.IsGranted(permission);

    /// <summary>Shows the system permission dialog; the answer arrives later, so query again afterwards.</summary>
    public static void Request(string permission) => State.Request(permission);
}
