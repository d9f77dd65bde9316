/*
 * Forwards static calls to the store of the current engine host, so callers need no store of their
 * own. It keeps no state: durability and batching are whatever that store provides.
 */
namespace Engine.Services;

/// <summary>Preference store of the running host.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on each call, not cached, so calls follow a change of host. A batch scope
    /// belongs to the store that made it.
    /// </summary>
    static IPreferenceStore S => EngineHost.Current.Prefs;
    /// <inheritdoc cref="IPreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <inheritdoc cref="IPreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <inheritdoc cref="IPreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <inheritdoc cref="IPreferenceStore.SetString"/>
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <inheritdoc cref="IPreferenceStore.HasKey"/>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <inheritdoc cref="IPreferenceStore.DeleteKey"/>
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <inheritdoc cref="IPreferenceStore.DeleteAll"/>
    public static void DeleteAll() => S.DeleteAll();
    /// <inheritdoc cref="IPreferenceStore.BeginBatch"/>
    public static IDisposable BeginBatch() => S.BeginBatch();
}
