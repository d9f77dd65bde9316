using Engine;

namespace Sdks.Screenshot;

/// <summary>Android runtime permissions, answered from the device information.</summary>
public static class AndroidPermissions
{
    /// <summary>The permission to write pictures to the gallery.</summary>
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    static readonly HostSlot<int> s_requestCountSlot = new();
    /// <summary>How many times the player was asked.</summary>
    public static int requestCount { get => s_requestCountSlot.Value; private set => s_requestCountSlot.Value = value; }

    /// <summary>The player granted the permission (on the desktop, as the device information says).</summary>
    public static bool HasUserAuthorizedPermission(string permission) =>
        permission != WRITE_EXTERNAL_STORAGE || EngineHost.Current.Device.storagePermissionGranted;

    /// <summary>Asks the player; the answer comes later (the stand-in never changes its mind by itself).</summary>
    public static void RequestUserPermission(string permission)
    {
        requestCount++;
        Log.Info("Permission requested: " + permission);
    }
}
