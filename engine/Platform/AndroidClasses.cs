namespace Engine.Platform;

/// <summary>
/// Static fields of Android system classes, as system code reads them on a phone. The desktop has no
/// Java runtime: it answers the few fields the game asks for from the device information (the API
/// level, set by --platform android and its override) and refuses everything else.
/// </summary>
public static class AndroidClasses
{
    /// <summary>A class or field asked for that this device does not have (not Android, or a field the desktop does not answer).</summary>
    public sealed class NotAvailableException : Exception
    {
        /// <summary>Makes the exception with a message naming the class and field.</summary>
        public NotAvailableException(string message) : base(message) { }
    }

    /// <summary>The integer static field <paramref name="field"/> of <paramref name="className"/> (slash-separated, e.g. "android/os/Build$VERSION").</summary>
    public static int GetStaticInt(string className, string field)
    {
        var device = EngineHost.Current.Device;
        if (device.platform != Services.PlatformKind.Android)
            throw new NotAvailableException($"{className}.{field}: this is not an Android device.");
        if (className == "android/os/Build$VERSION" && field == "SDK_INT") return device.androidApiLevel;
        throw new NotAvailableException($"{className}.{field} is not known here.");
    }
}
