using System.Security.Cryptography;

namespace Engine.Services;

/// <summary>
/// The device's unique identifier on a desktop: 32 random lower-case hexadecimal digits made once
/// per installation and kept in the data folder. Nothing of the machine or the person goes into it
/// (no serial number, no network address, no user name): it only tells test devices apart.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The identifier's file name in the data folder.</summary>
    public const string FileName = "device-id";
    /// <summary>Characters in an identifier.</summary>
    public const int Length = 32;

    /// <summary>A fresh random identifier.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(Length / 2)).ToLowerInvariant();

    /// <summary>True for exactly 32 hexadecimal digits (either case).</summary>
    public static bool IsValid(string? id)
    {
        if (id == null || id.Length != Length) return false;
        foreach (var ch in id)
            if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    /// <summary>
    /// The identifier kept in <paramref name="dataDir"/>; made and stored there when it is missing or
    /// damaged. When it cannot be stored (a read-only folder) the new one lasts for this run only.
    /// </summary>
    public static string LoadOrCreate(string dataDir)
    {
        DataFolder folder;
        try { folder = new DataFolder(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder is not usable ({ex.Message}); the device identifier lasts for this run only.");
            return NewId();
        }
        try
        {
            if (folder.Exists(FileName))
            {
                var kept = folder.ReadSmallText(FileName, 1024).Trim();
                if (IsValid(kept)) return kept.ToLowerInvariant();
                Log.Error($"The device identifier in {FileName} is damaged; a new one is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The device identifier could not be read ({ex.Message}); a new one is made.");
        }
        var id = NewId();
        try { folder.WriteAllText(FileName, id + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The device identifier could not be stored ({ex.Message}); it lasts for this run only.");
        }
        return id;
    }
}
