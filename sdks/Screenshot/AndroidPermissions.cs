using Engine;

namespace Sdks.Screenshot;

/// <summary>Android runtime permissions, answered from the device information.</summary>
public static class AndroidPermissions
{
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    static readonly HostSlot<int> s_requestCountSlot = new();
    public static int requestCount { get => s_requestCountSlot.Value; private set => s_requestCountSlot.Value = value; }

    public static bool HasUserAuthorizedPermission(string permission) =>
        permission != WRITE_EXTERNAL_STORAGE || EngineHost.Current.Device.storagePermissionGranted;

    /// <summary>Asks the player; the answer comes later (the stand-in never changes its mind by itself).</summary>
    public static void RequestUserPermission(string permission)
    {
        requestCount++;
        Log.Info("Permission requested: " + permission);
    }
}
