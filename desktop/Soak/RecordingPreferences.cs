/*
 * Forwards each preference call to a wrapped store and, after an integer write of 1 under an
 * unlock-shaped key, hands that key to a callback.
 */
using Engine.Services;

namespace DressUp.Desktop.Soak;

/// <summary>The data folder's preferences, telling the soak of every item unlock the game writes.</summary>
public sealed class RecordingPreferences : IPreferenceStore
{
    readonly IPreferenceStore _inner;
    readonly Action<string> _unlocked;

    public RecordingPreferences(IPreferenceStore inner, Action<string> unlocked)
    {
        _inner = inner;
        _unlocked = unlocked;
    }

    /// <summary>Unlock keys are marker + "Group" + group + "number_doll" + list (and a character's suffix).</summary>
    public static bool IsUnlockKey(string key) =>
        key.Length > "number_doll".Length && key.Contains("Group", StringComparison.Ordinal) && key.Contains("number_doll", StringComparison.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // Stored first, so the callback already runs after the write, and a write that throws is
        // not reported.
        _inner.SetInt(key, value);
        // Writing 1 again reports again, as the old value is not compared; "aGroup2number_doll5"
        // set to 1 reports, set to 0 does not.
        if (value == 1 && IsUnlockKey(key)) _unlocked(key);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => _inner.SetString(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IDisposable BeginBatch() => _inner.BeginBatch();
    /// <summary>
    /// Ends the wrapped store too, so whoever disposes this wrapper ends both.
    /// </summary>
    public void Dispose() => _inner.Dispose();
}
